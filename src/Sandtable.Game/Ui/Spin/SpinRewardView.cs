using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// The battle modifiers in force: an icon with a value label for each kind on the current wheel,
/// at the top beside the wheel and at the bottom during a battle. Touching any spin icon pops up
/// what it does.
/// </summary>
public sealed class SpinRewardView : CanvasView, ITopShowableView
{
    public const string ResourcePath = UiPaths.SpinReward;
    public const int EntryCount = 11;
    public const float TipsPopSeconds = 0.25f;
    public const float TipsHoldSeconds = 3f;

    private const float EntryWidth = 124f;
    private const float NameSize = 28f;

    /// <summary>How much of its light an entry keeps while its modifier changes nothing.</summary>
    public const float RestingAlpha = 0.45f;

    private static readonly Vector2 s_topRoot = new(0f, 248f);
    private static readonly Vector2 s_bottomRoot = new(0f, -40f);

    private readonly SpinRewardViewModel m_viewModel;
    private readonly Widget m_spinRoot;
    private readonly Widget[] m_spinTrans = new Widget[EntryCount];
    private readonly Image[] m_spinSprites = new Image[EntryCount];
    private readonly Text[] m_spinTexts = new Text[EntryCount];
    private readonly Widget m_spinTipsObj;
    private readonly Text m_spinTipsText;
    private readonly Action<SpinTips> m_onTouched;
    private Sequence? m_spinTipsSeq;
    private Tween? m_showTween;
    private Routine? m_showWait;
    private bool m_listening;

    public SpinRewardView(ILevelService levelService, UiCanvas? canvas = null) : base(canvas)
    {
        m_viewModel = new SpinRewardViewModel(levelService);

        m_spinRoot = Root.Add(new Panel("spinRoot") { Color = Palette.DeepBlue with { A = 230 }, LineColor = Palette.Gold });
        Own(Messenger.Default.Subscribe<HideInterfaceMessage>(m =>
        {
            Root.Alpha = m.hidden ? 0f : 1f;
            Root.Interactable = !m.hidden;
        }));
        m_spinRoot.Place(new Vector2(0.5f, 0f), s_topRoot, new Vector2(EntryWidth * 8 + 40f, 176f));
        for (int i = 0; i < EntryCount; i++)
        {
            var type = (SpinItemType)i;
            var entry = m_spinRoot.Add(new Widget("spinTrans" + i));
            entry.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(EntryWidth, 170f));
            // Its name over each icon: what a modifier is should not take a touch to find out.
            var name = entry.Add(new Text("", "SpinName" + i) { FontSize = NameSize, Color = Palette.GoldLight });
            name.SetKey(SpinRewardViewModel.NameKey(type));
            name.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(EntryWidth, 34f));
            var back = entry.Add(new Image("SpinBack" + i) { Shape = ImageShape.Circle, Color = Palette.Parchment, LineWidth = 4f, LineColor = Palette.GoldDark });
            back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(86f, 86f));
            m_spinSprites[i] = back.Add(Image.ForIcon(UiIcon.Spin, i, "SpinIcon" + i));
            m_spinSprites[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66f, 66f));
            m_spinSprites[i].Add(new SpinTips(type));
            m_spinTexts[i] = entry.Add(new Text("", "SpinText" + i) { FontSize = UiStyle.SmallSize, Color = UiColor.White, Outline = true });
            m_spinTexts[i].Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(EntryWidth, 46f));
            m_spinTrans[i] = entry;
        }

        m_spinTipsObj = Root.Add(new Panel("spinTipsObj") { Active = false, BlocksRaycasts = false });
        m_spinTipsObj.Place(new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(900f, 170f));
        m_spinTipsText = m_spinTipsObj.Add(new Text("", "spinTipsText") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
        m_spinTipsText.Stretch(24f);

        var bindings = new BindingSet<SpinRewardView, LevelData>(this, m_viewModel.levelData);
        for (int i = 0; i < EntryCount; i++)
        {
            var type = (SpinItemType)i;
            Text label = m_spinTexts[i];
            Widget back = m_spinSprites[i].Parent!;
            bindings.Bind(SpinRewardViewModel.PropertyOf(type), data => SpinRewardViewModel.ValueOf(data, type), value =>
            {
                label.SetText(SpinRewardViewModel.LabelText(type, value));
                label.Color = SpinRewardViewModel.LabelColor(type, value);
                // A modifier at rest is dimmed (its name stays clear), so a plain 100% coin rate does not read as a prize.
                float alpha = SpinRewardViewModel.InForce(type, value) ? 1f : RestingAlpha;
                back.Alpha = alpha;
                label.Alpha = alpha;
            });
        }
        m_onTouched = OnTouched;
        Own(new Listening(this));
    }

    public SpinRewardViewModel ViewModel => m_viewModel;

    /// <summary>Seconds of the show and hide animation.</summary>
    public float showDuration { get; set; } = 0.3f;

    public Widget spinRoot => m_spinRoot;

    public Widget spinTipsObj => m_spinTipsObj;

    public bool top { get; private set; } = true;

    /// <summary>Shows the panel after <paramref name="delay"/> seconds at the top or at the bottom.</summary>
    public void Show(float delay, bool top)
    {
        m_showTween?.Kill();
        m_showWait?.Stop();
        m_showWait = Root.After(delay, () =>
        {
            this.top = top;
            SetVisible(true);
            m_spinRoot.AnchorMin = m_spinRoot.AnchorMax = m_spinRoot.Pivot = new Vector2(0.5f, top ? 0f : 1f);
            m_spinRoot.Position = top ? s_topRoot : s_bottomRoot;
            // Over the wheel it keeps the wheel's layout height, so the two stay clear of each other in a short window.
            Root.MinLayoutHeight = top ? UiCanvas.ReferenceHeight : 0f;
            m_spinRoot.Scale = Vector2.Zero;
            m_showTween = m_spinRoot.ScaleTo(Vector2.One, showDuration).SetEase(Ease.OutBack);
        });
    }

    public void Hide()
    {
        m_showWait?.Stop();
        m_showTween = m_spinRoot.ScaleTo(Vector2.Zero, showDuration).SetEase(Ease.InBack)
            .OnComplete(() => SetVisible(false));
    }

    void ITopShowableView.Show(bool show, bool top)
    {
        if (show)
            Show(0f, top);
        else
            Hide();
    }

    /// <summary>Shows only the entries of the kinds on this wheel, side by side in kind order.</summary>
    public void InitSpin(SpinInitData spinInitData)
    {
        ArgumentNullException.ThrowIfNull(spinInitData);
        for (int i = 0; i < EntryCount; i++)
            m_spinTrans[i].Active = false;
        foreach (SpinItem? item in spinInitData.items)
        {
            if (item != null && (int)item.type is >= 0 and < EntryCount)
                m_spinTrans[(int)item.type].Active = true;
        }
        int shown = 0;
        for (int i = 0; i < EntryCount; i++)
        {
            if (m_spinTrans[i].Active)
                shown++;
        }
        float x = 20f + (8 - shown) * EntryWidth * 0.5f;
        for (int i = 0; i < EntryCount; i++)
        {
            if (!m_spinTrans[i].Active)
                continue;
            m_spinTrans[i].Position = new Vector2(x, 0f);
            x += EntryWidth;
        }
    }

    public UiIcon GetSpinSprite(SpinItemType type, out int variant)
    {
        Image sprite = m_spinSprites[Math.Clamp((int)type, 0, EntryCount - 1)];
        variant = sprite.IconVariant;
        return sprite.Icon;
    }

    /// <summary>The round icon of a kind on the panel, where a won item of that kind lands.</summary>
    public Widget GetSpinIcon(SpinItemType type) => m_spinSprites[Math.Clamp((int)type, 0, EntryCount - 1)];

    public bool EntryShown(SpinItemType type) => m_spinTrans[(int)type].Active;

    public string LabelOf(SpinItemType type) => m_spinTexts[(int)type].Content;

    public UiColor LabelColorOf(SpinItemType type) => m_spinTexts[(int)type].Color;

    public string TipsText => m_spinTipsText.Content;

    /// <summary>Explains the touched modifier; a second touch restarts the pop-up with the new text.</summary>
    public void OnTouched(SpinTips tips)
    {
        m_spinTipsText.SetText(tips.GetTips());
        if (m_spinTipsSeq is { IsActive: true })
        {
            m_spinTipsSeq.Restart();
            return;
        }
        m_spinTipsObj.Active = true;
        m_spinTipsObj.BringToFront();
        m_spinTipsObj.Scale = Vector2.Zero;
        var sequence = m_spinTipsObj.Sequence().SetUpdate(true);
        sequence.Append(m_spinTipsObj.ScaleTo(Vector2.One, TipsPopSeconds).SetEase(Ease.OutBack));
        sequence.AppendInterval(TipsHoldSeconds);
        sequence.Append(m_spinTipsObj.ScaleTo(Vector2.Zero, TipsPopSeconds).SetEase(Ease.InBack));
        sequence.AppendCallback(() =>
        {
            m_spinTipsObj.Active = false;
            m_spinTipsSeq = null;
        });
        m_spinTipsSeq = sequence;
    }

    protected override void OnVisibleChanged(bool visible)
    {
        base.OnVisibleChanged(visible);
        // The panel hears touches on spin icons only while it is shown.
        if (visible && !m_listening)
            SpinTips.Touched += m_onTouched;
        else if (!visible && m_listening)
            SpinTips.Touched -= m_onTouched;
        m_listening = visible;
    }

    private sealed class Listening(SpinRewardView view) : IDisposable
    {
        public void Dispose()
        {
            if (view.m_listening)
                SpinTips.Touched -= view.m_onTouched;
            view.m_listening = false;
        }
    }
}
