using System.Numerics;
using System.Runtime.InteropServices;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Render;

/// <summary>
/// One batch: the units of one type, skin, side and ghost flag, drawn together. The lists are
/// refilled every frame and keep their storage; the "_AnimFrame" block is remade only when the
/// instance count changes.
/// </summary>
public sealed class DrawUnit
{
    private readonly List<Matrix4x4> m_trans = new();
    private readonly List<float> m_animV = new();
    private float[] m_materialBlock = [];
    private int m_lastLength;

    public DrawUnit(GPUAnimationAsset asset, SoldierLook look, int skin, bool local, bool ghost)
    {
        this.asset = asset;
        this.look = look;
        this.local = local;
        this.ghost = ghost;
        // A skin the type has no mesh for shows the last one.
        this.skin = Math.Max(0, Math.Min(skin, look.mesh.Length - 1));
    }

    public bool ghost { get; }
    public GPUAnimationAsset asset { get; }
    public SoldierLook look { get; }
    public int skin { get; }
    public bool local { get; }
    public List<Matrix4x4> trans => m_trans;
    public List<float> animV => m_animV;

    /// <summary>The property block's "_AnimFrame" array as of the last <see cref="Flush"/>.</summary>
    public ReadOnlySpan<float> materialBlock => m_materialBlock.AsSpan(0, m_lastLength);

    public int lastLength => m_lastLength;

    public int count => m_trans.Count;

    public void Clear()
    {
        m_trans.Clear();
        m_animV.Clear();
    }

    /// <summary>Copies this frame's animation positions into the property block.</summary>
    public void Flush()
    {
        int n = m_animV.Count;
        if (n != m_lastLength)
        {
            // A float array keeps the length it was first given on a block, so a new count needs a new block.
            m_materialBlock = new float[n];
            m_lastLength = n;
        }
        CollectionsMarshal.AsSpan(m_animV).CopyTo(m_materialBlock);
    }

    /// <summary>The material this batch draws with: the side's, or the ghost one where the type has it.</summary>
    public int material
    {
        get
        {
            int[] side = local ? look.localMaterial : look.remoteMaterial;
            int chosen = skin < side.Length ? side[skin] : (side.Length > 0 ? side[^1] : -1);
            if (ghost && skin < look.ghostMaterial.Length)
                chosen = look.ghostMaterial[skin];
            return chosen;
        }
    }

    public int mesh => look.mesh.Length > 0 ? look.mesh[skin] : -1;
}
