namespace Sandtable.Game.Render;

/// <summary>A material's float properties kept by name; unset ones read as 0.</summary>
public sealed class MaterialProperties : IMaterialProperties
{
    private readonly Dictionary<string, float> m_floats = new();

    public void SetFloat(string name, float value) => m_floats[name] = value;

    public float GetFloat(string name) => m_floats.GetValueOrDefault(name);
}
