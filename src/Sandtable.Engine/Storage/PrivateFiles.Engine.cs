namespace Sandtable.Engine.Storage;

// The engine's half of the shared PrivateFiles source: the game reaches it from another assembly.
public static partial class PrivateFiles;
