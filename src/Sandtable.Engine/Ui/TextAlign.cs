/*
 * Sets where a Text's line sits horizontally; Text defaults to Center.
 */
namespace Sandtable.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
