using System.Numerics;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

/// <summary>An instanced renderer that keeps what it was asked to draw, call by call.</summary>
internal sealed class RecordingRenderer : IInstancedRenderer
{
    public sealed record Call(int mesh, int material, Matrix4x4[] trans, float[] anim);

    public int MaxInstancesPerCall { get; set; } = 1000;

    public List<Call> Calls { get; } = new();

    public void DrawInstanced(int meshId, int materialId, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<float> animFrames) =>
        Calls.Add(new Call(meshId, materialId, transforms.ToArray(), animFrames.ToArray()));
}

/// <summary>
/// Looks with ids that tell where they came from: mesh = type × 100 + skin, local material =
/// 1000 + …, remote = 2000 + …, ghost = 3000 + …; JianShi has two skins and one ghost material.
/// </summary>
internal sealed class NumberedLooks : ISoldierLooks
{
    public const int ShadowMesh = 9001;
    public const int ShadowMaterial = 9002;

    public int blobShadowMesh { get; set; } = ShadowMesh;
    public int blobShadowMaterial { get; set; } = ShadowMaterial;

    public SoldierLook GetLook(SoldierType type)
    {
        int t = (int)type * 100;
        if (type == SoldierType.JianShi)
            return new SoldierLook([t, t + 1], [1000 + t, 1001 + t], [2000 + t, 2001 + t], [3000 + t]);
        return new SoldierLook([t], [1000 + t], [2000 + t], []);
    }
}

/// <summary>An instanced renderer that only counts, so it adds no allocations of its own.</summary>
internal sealed class CountingRenderer : IInstancedRenderer
{
    public int MaxInstancesPerCall => 1000;

    public int Calls { get; private set; }

    public int Instances { get; private set; }

    public void DrawInstanced(int meshId, int materialId, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<float> animFrames)
    {
        Calls++;
        Instances += transforms.Length;
    }
}
