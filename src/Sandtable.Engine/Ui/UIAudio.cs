namespace Sandtable.Engine.Ui;

/// <summary>
/// The interface's sound hook: controls ask for a clip by name and the audio layer, once it sets
/// <see cref="Player"/>, plays it. Without a player (no audio device, tests) nothing sounds.
/// </summary>
public static class UIAudio
{
    public const string Click = "ui_click";

    public static Action<string>? Player { get; set; }

    public static void Play(string? clip)
    {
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
