using System.Numerics;
using System.Runtime.CompilerServices;
using Orekeep.Desktop.Native;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Raylib_cs;
using EMaterial = Orekeep.Engine.Rendering.Material;
using MaterialKeys = Orekeep.Engine.Rendering.MaterialKeys;
using Image = Orekeep.Engine.UI.Image;

namespace Orekeep.Desktop.UI;

/// <summary>
/// Draws the canvas over the 3D picture, in the UI's drawing order (<see cref="UiTree.Walk(Entity, Action{Entity}, CanvasLayer)"/>: parents before
/// children, the world layer under the screen layer, later siblings on top): each active rectangle's image, then
/// its label. Engine screen positions have their origin at the bottom
/// left; raylib's at the top left.
/// </summary>
/// <remarks>
/// Inverted masks use the stencil buffer: an image marked <see cref="Image.IsMask"/> writes 1 into the stencil
/// where its sprite covers (no colour); an image whose drawing material compares "not equal"
/// (<see cref="MaterialKeys.StencilNotEqual"/>) is then
/// drawn only where the stencil is not 1. The stencil is cleared once per frame, so a mask covers every inverted
/// image drawn after it in that frame. A window without stencil bits draws inverted images unmasked.
/// </remarks>
internal sealed class CanvasRenderer : IDisposable
{
    private readonly UiFont font = new();
    private readonly bool stencil;
    private readonly string stencilNote;
    private readonly ConditionalWeakTable<Image, DrawMaterial> materials = new();
    private readonly Action<Entity> drawEntity;
    private StencilState state;
    private int screenHeight;
    // The stencil buffer is cleared when a frame's canvas first uses it: a full-screen clear of it alone is dear on
    // a software renderer, and most frames have no mask on screen.
    private bool stencilCleared;

    public CanvasRenderer()
    {
        var bits = Gl.WindowStencilBits();
        stencil = bits > 0;
        stencilNote = bits switch
        {
            null => "off (the OpenGL library could not say whether the window has a stencil buffer)",
            0 => "off (the window has no stencil buffer)",
            _ => $"with the stencil buffer ({bits} bits)",
        };
        drawEntity = DrawEntity;
    }

    /// <summary>The UI's font, for the program's own overlays.</summary>
    public UiFont Font => font;

    /// <summary>Starts a drawn frame (the font may rasterise new sizes again).</summary>
    public void BeginFrame() => font.BeginFrame();

    /// <summary>What the UI runs on, for the start-up log.</summary>
    public string Describe() => $"font {font.Source}; inverted masks {stencilNote}";

    private enum StencilState
    {
        Off,
        WriteMask,
        OutsideMask,
    }

    /// <summary>Draws the canvas entity and everything under it, up to the layer <paramref name="top"/>.</summary>
    public void Draw(Entity canvas, int height, CanvasLayer top = CanvasLayer.Screen)
    {
        screenHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        stencilCleared = false;
        UiTree.Walk(canvas, drawEntity, top);
        SetStencil(StencilState.Off);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawEntity(Entity e)
    {
        var rect = e.GetComponent<ScreenRect>();
        if (rect == null || !rect.Enabled) return;
        var image = e.GetComponent<Image>();
        var label = e.GetComponent<Label>();
        var drawImage = image is { Enabled: true };
        var drawLabel = label is { Enabled: true } && label.Text.Length > 0;
        if (!drawImage && !drawLabel) return;

        var size = Vector2.Abs(rect.ScreenSize);
        var centre = rect.ScreenCenter;
        var at = new Vector2(centre.X, screenHeight - centre.Y);
        // Counter-clockwise on a y-up screen is clockwise-negative on raylib's y-down one.
        var rotation = -rect.ScreenRotation;
        if (drawImage) DrawImage(image!, at, size, rotation);
        if (drawLabel) DrawLabel(label!, at, size, rotation, MathF.Abs(rect.ScreenScale.Y));
    }

    private void DrawImage(Image image, Vector2 at, Vector2 size, float rotation)
    {
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var fill = float.IsNaN(image.FillAmount) ? 0f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Fill != FillMethod.None && fill <= 0f) return;
        var tint = image.Color.ToRaylib();

        if (image.IsMask)
        {
            if (!stencil) return;
            SetStencil(StencilState.WriteMask);
        }
        else
        {
            var m = MaterialFor(image);
            SetStencil(stencil && m != null && m.GetInt(MaterialKeys.StencilComparison) == MaterialKeys.StencilNotEqual ? StencilState.OutsideMask : StencilState.Off);
            if (tint.A == 0) return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(rotation, 0, 0, 1);
        Sprites.Draw(image.Sprite, size.X, size.Y, image.IsMask ? Color.White : tint, image.Fill, fill);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The image's drawing material, asked again only when its base material changes: an image that makes a new
    /// material on every request would otherwise allocate every frame.
    /// </summary>
    private EMaterial? MaterialFor(Image image)
    {
        if (materials.TryGetValue(image, out var cached) && ReferenceEquals(cached.Base, image.Material)) return cached.Result;
        var result = image.GetMaterialForDrawing(image.Material);
        materials.AddOrUpdate(image, new DrawMaterial(image.Material, result));
        return result;
    }

    private void DrawLabel(Label label, Vector2 at, Vector2 size, float rotation, float scale)
    {
        var fontSize = label.FontSize * scale;
        if (fontSize < 1f || label.Color.A <= 0) return;
        SetStencil(StencilState.Off);
        var text = font.Measure(label.Text, fontSize);
        // Text never runs out of its rectangle: glyphs rasterised at another size are not exactly wider in
        // proportion, so a line that fits at one UI scale may not at the next.
        if (text.X > size.X && size.X >= 1f)
        {
            fontSize *= size.X / text.X;
            text = font.Measure(label.Text, fontSize);
        }
        var x = label.Align switch
        {
            TextAlign.Left => -size.X / 2,
            TextAlign.Right => size.X / 2 - text.X,
            _ => -text.X / 2,
        };
        var offset = new Vector2(x, -text.Y / 2);
        var shadow = Math.Max(1f, MathF.Round(fontSize / 16f));
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(110 * Math.Clamp(label.Color.A, 0f, 1f)));
        var colour = label.Color.ToRaylib();
        if (MathF.Abs(rotation) < 0.01f)
        {
            // Whole pixels keep upright text sharp.
            var p = new Vector2(MathF.Round(at.X + offset.X), MathF.Round(at.Y + offset.Y));
            font.Draw(label.Text, p + new Vector2(0, shadow), fontSize, shade);
            font.Draw(label.Text, p, fontSize, colour);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        font.Draw(label.Text, offset + new Vector2(0, shadow), fontSize, shade);
        font.Draw(label.Text, offset, fontSize, colour);
        Rlgl.PopMatrix();
    }

    private void SetStencil(StencilState next)
    {
        if (next == state) return;
        // The batch draws later with whatever state is current, so finish what was queued under the old one.
        Rlgl.DrawRenderBatchActive();
        state = next;
        if (next != StencilState.Off && !stencilCleared)
        {
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
            Gl.Clear(Gl.StencilBufferBit);
            stencilCleared = true;
        }
        switch (next)
        {
            case StencilState.Off:
                Gl.Disable(Gl.StencilTest);
                Rlgl.ColorMask(true, true, true, true);
                break;
            case StencilState.WriteMask:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilMask(0xFF);
                Gl.StencilFunc(Gl.Always, 1, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
                Rlgl.ColorMask(false, false, false, false);
                break;
            case StencilState.OutsideMask:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilMask(0x00);
                Gl.StencilFunc(Gl.NotEqual, 1, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    public void Dispose() => font.Dispose();

    private sealed record DrawMaterial(EMaterial? Base, EMaterial? Result);
}
