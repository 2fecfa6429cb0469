using System.Numerics;

namespace Sandtable.Desktop.Render;

/// <summary>A part kind with the point it turns about, in model space.</summary>
internal readonly record struct Part(SoldierPart Kind, Vector3 Pivot);
