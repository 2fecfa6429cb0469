namespace Sandtable.Game.Render;

/// <summary>
/// Makes an interface material breathe to draw the eye: its inner outline's transparency follows
/// |sin(t)|, so with speed 1 one pulse 0 → 1 → 0 takes π seconds.
/// </summary>
public sealed class UIMaterialProp
{
    public const string InnerOutlineAlpha = "_InnerOutlineAlpha";

    private float m_innerOutlineTime;
    private float m_innerOutlineAlpha;

    public bool innerOutline { get; set; }
    public float innerOutlineSpeed { get; set; } = 1f;
    public IMaterialProperties? material { get; set; }

    public float innerOutlineAlpha => m_innerOutlineAlpha;

    public void Start() => m_innerOutlineTime = 0f;

    /// <summary>Switches pulsing on or off; either way the outline starts again from transparent.</summary>
    public void StartInnerBreath(bool start)
    {
        innerOutline = start;
        m_innerOutlineTime = 0f;
        m_innerOutlineAlpha = 0f;
        material?.SetFloat(InnerOutlineAlpha, 0f);
    }

    public void Update(float deltaTime)
    {
        if (!innerOutline || material == null)
            return;
        // A broken frame time would poison the clock for good.
        if (float.IsFinite(deltaTime))
            m_innerOutlineTime += deltaTime * innerOutlineSpeed;
        m_innerOutlineAlpha = MathF.Abs(MathF.Sin(MathF.Max(m_innerOutlineTime, 0f)));
        material.SetFloat(InnerOutlineAlpha, m_innerOutlineAlpha);
    }
}
