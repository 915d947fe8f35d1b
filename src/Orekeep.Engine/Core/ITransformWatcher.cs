namespace Orekeep.Engine.Core;

/// <summary>Told when a watched transform changes (see <see cref="Transform.AddWatcher"/>).</summary>
public interface ITransformWatcher
{
    /// <summary>The transform watched with <paramref name="token"/>, or its entity's tag, has changed.</summary>
    void Moved(int token);
}
