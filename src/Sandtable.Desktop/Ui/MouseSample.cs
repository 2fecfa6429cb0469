using System.Numerics;

namespace Sandtable.Desktop.Ui;

/// <summary>The mouse as read in one frame: position in window pixels, the left button's edges and the wheel.</summary>
internal readonly record struct MouseSample(Vector2 Position, bool Pressed, bool Down, bool Released, float Wheel);
