using Orekeep.Engine.Core;

namespace Orekeep.Engine.UI;

/// <summary>A clickable rectangle; the click runs its action.</summary>
public sealed class Button : Component
{
    public Action? OnClick;

    public bool Interactable = true;

    /// <summary>Runs the click action (the desktop, a test or the bot presses it).</summary>
    public void Click()
    {
        if (!Interactable) return;
        EngineContext.Current.ButtonClicked?.Invoke(this);
        OnClick?.Invoke();
    }

    /// <summary>Hears every press of a button in the current engine state, before its action runs (a replay's recorder).</summary>
    public static event Action<Button>? Clicked
    {
        add => EngineContext.Current.ButtonClicked += value;
        remove => EngineContext.Current.ButtonClicked -= value;
    }
}
