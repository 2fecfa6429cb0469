/*
 * Shows short reward texts that rise and fade, using a fixed ring of four labels made once in the
 * constructor. Show takes the label at m_next, stops any move it still has and starts a new one,
 * whose completion hides the label again. Kill stops the moves without hiding anything.
 */
using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>The short "Coins + 120" lines that rise under the resource bar when a reward is paid; a few are reused.</summary>
internal sealed class RewardTips
{
    private const int Count = 4;
    private const float Rise = 90f;
    private const float Seconds = 1.4f;

    private readonly Text[] m_tips = new Text[Count];
    private readonly Tween?[] m_moves = new Tween?[Count];
    private int m_next;

    public RewardTips(Widget parent, Vector2 anchor)
    {
        for (int i = 0; i < Count; i++)
        {
            var tip = parent.Add(new Text("", "RewardTip") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true, Active = false });
            tip.Place(anchor, Vector2.Zero, new Vector2(700f, 80f));
            m_tips[i] = tip;
        }
        Anchor = anchor;
    }

    public Vector2 Anchor { get; }

    public void Show(string text, float offset)
    {
        int i = m_next;
        m_next = (m_next + 1) % Count;
        // A fifth text within 1.4 seconds comes back to a label still in motion. Its old move must
        // stop first, or both would write the position and the old completion would hide the new
        // text.
        m_moves[i]?.Kill();
        var tip = m_tips[i];
        tip.SetText(text);
        tip.Active = true;
        tip.Alpha = 1f;
        Vector2 start = new(0f, offset);
        tip.Position = start;
        float t = 0f;
        // Rises over the whole time and fades in its last half.
        m_moves[i] = Tweens.To(() => t, v =>
            {
                t = v;
                // At v = 0.75 the text stands 67.5 above its start and its alpha is 0.5.
                tip.Position = start - new Vector2(0f, Rise * v);
                tip.Alpha = Math.Clamp(2f - 2f * v, 0f, 1f);
            }, 1f, Seconds).SetEase(Ease.OutCubic)
            .OnComplete(() => tip.Active = false);
    }

    public void Kill()
    {
        for (int i = 0; i < Count; i++)
            m_moves[i]?.Kill();
    }
}
