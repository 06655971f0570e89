using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// An on-screen button. Press fires when the pointer goes down on it; release fires when the pointer
/// comes up or leaves the button while held; click fires on a release over the button.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    /// <summary>Tints multiplied into the element's image colour in each state.</summary>
    public Color NormalTint = Color.White;
    public Color HoverTint = new(1.12f, 1.12f, 1.12f, 1f);
    public Color PressedTint = new(0.72f, 0.72f, 0.72f, 1f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    protected internal override void OnEnable() => UiSystem.Of(World).Add(this);

    protected internal override void OnDisable()
    {
        UiSystem.Of(World).Remove(this);
        IsHovered = false;
        // A held button that disappears lets go, so no hold flag sticks.
        if (IsPressed) Release(click: false);
    }

    /// <summary>Presses the button as the pointer would; ignored when not interactable or already held.</summary>
    public bool Press()
    {
        if (!Interactable || IsPressed || !IsActiveAndEnabled) return false;
        IsPressed = true;
        UiSystem.Fire(this, Pressed, "press");
        return true;
    }

    /// <summary>Lets go; a click also fires when the pointer was still over the button.</summary>
    public bool Release(bool click)
    {
        if (!IsPressed) return false;
        IsPressed = false;
        UiSystem.Fire(this, Released, "release");
        if (click && Interactable) UiSystem.Fire(this, Clicked, "click");
        return true;
    }

    /// <summary>Press and release over the button.</summary>
    public void Click()
    {
        if (Press()) Release(click: true);
    }
}
