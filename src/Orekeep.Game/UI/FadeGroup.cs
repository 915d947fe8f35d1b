using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>Images and labels that fade together: each keeps its own full opacity, times a shared strength.</summary>
internal sealed class FadeGroup
{
    private readonly Image[] images;
    private readonly Label[] labels;
    private readonly float[] full;

    public FadeGroup(IEnumerable<Image> images, IEnumerable<Label>? labels = null)
    {
        this.images = images.ToArray();
        this.labels = labels?.ToArray() ?? Array.Empty<Label>();
        full = this.images.Select(i => i.Color.A).Concat(this.labels.Select(l => l.Color.A)).ToArray();
    }

    /// <summary>Draws everything at <paramref name="strength"/> (0 to 1) of its full opacity; images at 0 are not drawn at all.</summary>
    public void Set(float strength)
    {
        for (var i = 0; i < images.Length; i++)
        {
            images[i].Color = images[i].Color with { A = full[i] * strength };
            images[i].Enabled = strength > 0;
        }
        for (var i = 0; i < labels.Length; i++) labels[i].Color = labels[i].Color with { A = full[images.Length + i] * strength };
    }
}
