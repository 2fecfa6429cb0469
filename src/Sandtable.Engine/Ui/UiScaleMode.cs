namespace Sandtable.Engine.Ui;

public enum UiScaleMode
{
    /// <summary>The reference canvas fits the window; the spare side grows so the canvas fills the window and edge anchors reach its edges.</summary>
    Expand,

    /// <summary>Exactly the reference canvas, fitted and centred, with bars on the spare side.</summary>
    Letterbox,
}
