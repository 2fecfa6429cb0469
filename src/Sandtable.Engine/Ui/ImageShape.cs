/*
 * Selects what an Image draws; a new Image starts as Rect.
 */
namespace Sandtable.Engine.Ui;

public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Icon,
}
