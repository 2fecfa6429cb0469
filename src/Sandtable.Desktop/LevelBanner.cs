/*
 * Each Draw call looks up the player's level, reuses or rebuilds the cached label, then measures
 * it and draws a rounded plate sized around it.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop;

/// <summary>The player's current level, centred at the top in the player's language, until the home screen takes over.</summary>
internal sealed class LevelBanner
{
    private const float TextSize = 30f;

    private readonly GameFont m_font;
    /// <summary>
    /// Starts at -1 so that an ordinary first level differs and builds the text.
    /// </summary>
    private int m_shownLevel = -1;
    private string m_shownCulture = "";
    private string m_text = "";

    public LevelBanner(GameFont font) => m_font = font;

    public void Draw(float scale)
    {
        // Looked up on every call, so the banner draws nothing while the context or its service is
        // absent and appears once both exist.
        var userData = Context.GetContext(Launcher.PlayerContextName)?.GetService<IUserDataService>();
        if (userData == null)
            return;
        int level = userData.GetLevel();
        var localization = Localization.Current;
        // Culture is compared too, since a language switch changes the word while the level stays
        // the same.
        if (level != m_shownLevel || localization.Culture.Name != m_shownCulture)
        {
            m_shownLevel = level;
            m_shownCulture = localization.Culture.Name;
            m_text = localization.GetText("main.level", "Level") + " " + level.ToString(CultureInfo.InvariantCulture);
        }
        float size = TextSize * scale;
        Vector2 extent = Raylib.MeasureTextEx(m_font.Font, m_text, size, 1f);
        float width = Raylib.GetScreenWidth();
        // The 44 and 12 are twice the text's 22 and 6 insets, which keeps it centred: at scale 1,
        // a 100-pixel text in a 540-pixel window gives x 198 and width 144.
        var box = new Rectangle((width - extent.X) * 0.5f - 22f * scale, 14f * scale, extent.X + 44f * scale, extent.Y + 12f * scale);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(24, 30, 40, 200));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.5f, 8, 2f * scale, new Color(230, 196, 120, 255));
        Raylib.DrawTextEx(m_font.Font, m_text, new Vector2(box.X + 22f * scale, box.Y + 6f * scale), size, 1f, new Color(250, 236, 200, 255));
    }
}
