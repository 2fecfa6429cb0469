namespace Sandtable.Engine.Ui;

/// <summary>
/// The interface's sound hook: controls ask for a clip by name and the audio layer, once it sets
/// <see cref="Player"/>, plays it. Without a player (no audio device, tests) nothing sounds.
/// </summary>
public static class UIAudio
{
    public const string Click = "ui_click";

    /// <summary>The current world's hook (<see cref="SceneWorld.UiSound"/>).</summary>
    public static Action<string>? Player
    {
        get => SceneWorld.Current.UiSound;
        set => SceneWorld.Current.UiSound = value;
    }

    public static void Play(string? clip)
    {
        if (string.IsNullOrEmpty(clip))
            return;
        var player = Player;
        if (string.IsNullOrEmpty(clip) || player == null)
            return;
        try
        {
            player(clip);
        }
        catch (Exception e)
        {
            Log.Error($"UIAudio: playing {clip} failed: {e.Message}");
        }
    }
}
