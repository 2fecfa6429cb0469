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
}
