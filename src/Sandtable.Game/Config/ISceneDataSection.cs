namespace Sandtable.Game.Config;

/// <summary>One section of the scene data, able to say what is wrong with values read from the file.</summary>
public interface ISceneDataSection
{
    /// <summary>Null when the values can be used, else what is wrong with them.</summary>
    string? Check();
}
