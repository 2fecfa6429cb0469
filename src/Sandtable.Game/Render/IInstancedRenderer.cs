using System.Numerics;

namespace Sandtable.Game.Render;

/// <summary>
/// The drawing side of the soldier renderer: draws one mesh many times in one call. The host
/// implements it over the graphics library; game code only names meshes and materials by id.
/// </summary>
public interface IInstancedRenderer
{
    /// <summary>Most instances one call accepts; longer lists are split into several calls.</summary>
    int MaxInstancesPerCall { get; }

    /// <summary>
    /// Draws <paramref name="meshId"/> with <paramref name="materialId"/> once per transform.
    /// <paramref name="animFrames"/> is the per-instance "_AnimFrame" array (same length), or
    /// empty for a draw without a property block.
    /// </summary>
    void DrawInstanced(int meshId, int materialId, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<float> animFrames);
}
