using System.Numerics;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A pressable button. It looks pressed while held with the pointer over it, clicks only when
/// released over it, and ignores pointers while it or a group above it is not interactable (it
/// then shows its disabled look). A click plays <see cref="ClickSound"/> through <see cref="UIAudio"/>.
/// </summary>
public class Button : Widget
{
    private bool m_held;

    public Button(string label = "", ButtonLook look = ButtonLook.Primary, string name = "") : base(name)
    {
        RaycastTarget = true;
        Size = new Vector2(420f, UiStyle.ButtonHeight);
        Look = look;
        Label = Add(new Text(label, "Label") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        Label.Stretch(12f);
    }

    public Text Label { get; }

    public ButtonLook Look { get; set; }

    public float CornerRadius { get; set; } = UiStyle.ButtonRadius;

    /// <summary>This button closes the window it sits on without doing anything else, so the back key may press it.</summary>
    public bool ClosesWindow { get; set; }

    /// <summary>Clip name played on a click; null or empty for none.</summary>
    public string? ClickSound { get; set; } = UIAudio.Click;

    /// <summary>Held with the pointer over the button.</summary>
    public bool Pressed { get; private set; }

    /// <summary>0 at rest, 1 fully pressed; eases so a press reads as a press even for a quick tap.</summary>
    public float PressAmount { get; private set; }

    public bool Disabled => !EffectiveInteractable;

    /// <summary>Drawn with the disabled look: out of reach itself or under a group that greys it.</summary>
    public bool LooksDisabled => EffectiveLooksDisabled;

    public event Action? Clicked;

    /// <summary>The way a binding sets it: enabled means interactable.</summary>
    public void SetInteractable(bool enabled) => Interactable = enabled;

    /// <summary>Clicks as if tapped (when interactable).</summary>
    public void Click()
    {
        if (Disabled || !ActiveInTree)
            return;
        // A quick tap releases before the press shows: show it sinking anyway.
        PressAmount = 1f;
        UIAudio.Play(ClickSound);
        var clicked = Clicked;
        if (clicked == null)
            return;
        // Each handler on its own, so one that fails does not silence the others.
        foreach (Action handler in clicked.GetInvocationList())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"Button {Name}: click handler failed: {e}");
            }
        }
    }

    protected internal override bool HandlesPointer => true;

    protected internal override void OnPointerDown(Vector2 canvas)
    {
        m_held = true;
        Pressed = true;
    }

    protected internal override void OnPointerMove(Vector2 canvas)
    {
        Pressed = m_held && CanvasRect.Contains(canvas);
    }

    protected internal override void OnPointerUp(Vector2 canvas)
    {
        bool click = m_held && CanvasRect.Contains(canvas);
        m_held = false;
        Pressed = false;
        if (click)
            Click();
    }

    protected internal override void OnPointerCancel()
    {
        m_held = false;
        Pressed = false;
    }

    protected internal override void Update(float deltaTime)
    {
        if (Disabled)
        {
            m_held = Pressed = false;
        }
        float target = Pressed ? 1f : 0f;
        float step = deltaTime > 0f ? deltaTime / UiStyle.PressSeconds : 0f;
        PressAmount = PressAmount < target ? MathF.Min(target, PressAmount + step) : MathF.Max(target, PressAmount - step);
    }
}
