using Raylib_cs;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;

namespace Sandtable.Desktop.Render;

/// <summary>One type's model in one skin, uploaded in both levels of detail.</summary>
internal sealed record SoldierMesh(SoldierType Type, AttackStyle Style, GPUAnimationAsset Asset, Mesh Full, Mesh Low, int FullTriangles, int LowTriangles);
