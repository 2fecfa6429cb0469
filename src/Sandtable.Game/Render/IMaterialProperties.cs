namespace Sandtable.Game.Render;

/// <summary>Named float properties of a material that the host reads when it draws.</summary>
public interface IMaterialProperties
{
    void SetFloat(string name, float value);

    float GetFloat(string name);
}
