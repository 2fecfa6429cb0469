using Sandtable.Engine.Ui;
using Sandtable.Game.Render;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// A glowing inner outline laid over a button: the host draws it with the interface outline shader,
/// whose "_InnerOutlineAlpha" comes from this widget's material, which its <see cref="UIMaterialProp"/>
/// breathes every frame while the glow is on. It takes no pointers.
/// </summary>
public sealed class InnerOutlineImage : Image
{
    private readonly MaterialProperties m_material = new();

    public InnerOutlineImage(string name = "") : base(name)
    {
        Shape = ImageShape.RoundedRect;
        BlocksRaycasts = false;
        prop = new UIMaterialProp { material = m_material };
        prop.Start();
    }

    public UIMaterialProp prop { get; }

    public IMaterialProperties material => m_material;

    /// <summary>How far the glow reaches in from the edge, in canvas units.</summary>
    public float GlowWidth { get; set; } = 22f;

    /// <summary>The outline's transparency now, as the shader gets it.</summary>
    public float OutlineAlpha => m_material.GetFloat(UIMaterialProp.InnerOutlineAlpha);

    protected override void Update(float deltaTime) => prop.Update(deltaTime);
}
