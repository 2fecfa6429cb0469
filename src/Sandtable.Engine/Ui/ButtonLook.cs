namespace Sandtable.Engine.Ui;

/// <summary>Colour schemes of buttons.</summary>
public enum ButtonLook
{
    /// <summary>Gold: the main action of a screen.</summary>
    Primary,

    /// <summary>Deep blue: other actions.</summary>
    Secondary,

    /// <summary>Red: closing, refusing, spending.</summary>
    Danger,

    /// <summary>Green: confirming, collecting.</summary>
    Confirm,

    /// <summary>Pressable, but what it leads to is not open yet (it says why when pressed).</summary>
    Locked,
}
