/*
 * Lists the steps of the pass with their rewards and plays the feedback for a claim. Build creates
 * the view model, one PassItem for each step, the hidden backdrop and the hidden double-coin card.
 * A step's button runs the view model's BuyClick with the step's index, and BuyRequest is answered
 * by OnBuyRequest, which marks the step, starts the animations and refreshes the buttons.
 * InitState lays the items out from the player's level and last claimed step. A small child widget
 * checks the premium state every frame and recolours the premium icons when it changes.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Shops;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The pass window: the player's counters, then the list of the next unclaimed steps with their
/// free and premium rewards. A claim dims the screen for a moment and, when it paid double-coin
/// cards, pops the card up in the middle.
/// </summary>
public sealed class PassCheckWindow : UiWindow
{
    public const string Path = UiPaths.PassCheck;

    /// <summary>Steps at or beyond the last claimed level plus this are not listed.</summary>
    public const int VisibleLevels = 300;

    private static readonly UiColor s_premiumOff = UiColor.Hex(0x6F6A62);

    private PassCheckWindowViewModel m_viewModel = null!;
    private IUserDataService m_userDataService = null!;
    /// <summary>
    /// An item's position here is its step index; the button handlers and OnBuyRequest both rely on
    /// that, so the order must not change.
    /// </summary>
    private readonly List<PassItem> m_rankList = new();
    private PassCheckRewardItem[] m_checkRewardItems = [];
    private Image m_resBG = null!;
    private Widget m_doubleCoinIcon = null!;
    /// <summary>
    /// Both sequences are kept so that a new claim can kill the one still running before it starts
    /// its own.
    /// </summary>
    private Sequence? m_resBGSequence;
    private Sequence? m_cardSequence;
    /// <summary>
    /// Null until the first EvaluatePremium; it equals neither true nor false, so that first call
    /// sets the tint whichever state the pass is in.
    /// </summary>
    private bool? m_premiumShown;

    public PassCheckWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public UiColor activeButtonColor { get; set; } = Palette.White;
    public UiColor inActiveButtonColor { get; set; } = Palette.DisabledText;

    /// <summary>The claim's black backdrop runs from transparent to three quarters and back.</summary>
    public const float ResBGClear = 0f;
    public const float ResBGDim = 0.75f;

    public PassCheckWindowViewModel ViewModel => m_viewModel;

    public IReadOnlyList<PassItem> Steps => m_rankList;

    public ScrollList scrollRect { get; private set; } = null!;

    public Widget passRoot => scrollRect.Content;

    public Image resBG => m_resBG;

    public Widget doubleCoinIcon => m_doubleCoinIcon;

    /// <summary>Lays every step out for the player's level and last claimed step.</summary>
    public void InitState()
    {
        // Read once for the whole list, so the items are laid out from the same two numbers. Build
        // must have run: it creates the items and the scroll list used below.
        int level = m_userDataService.GetLevel();
        int geted = m_userDataService.GetPassCheckLevel();
        foreach (var item in m_rankList)
            item.InitState(level, geted);
        scrollRect.ScrollOffset = 0f;
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName) ?? throw new InvalidOperationException("no player context");
        m_userDataService = player.Container.Require<IUserDataService>();
        var data = SceneData.Current().passCheck;
        m_viewModel = new PassCheckWindowViewModel(m_userDataService, data);
        m_checkRewardItems = m_viewModel.RewardItems.ToArray();

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1010f, ShopWidgets.TallPanelHeight(Canvas)));
        ShopWidgets.Header(panel, "ui.passCheck", "PassCheckClose", OnClose);
        ShopWidgets.Counters(this, panel, m_viewModel.UserData, 120f);

        var free = panel.Add(new Text("", "FreeColumn") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        free.SetKey("ui.passFree");
        free.Place(new Vector2(0f, 0f), new Vector2(30f + 24f + 140f, 240f), new Vector2(PassItem.CellWidth, 60f));
        var premium = panel.Add(new Text("", "PremiumColumn") { FontSize = UiStyle.SmallSize, Color = UiColor.Hex(0x4B2A63) });
        premium.SetKey("ui.passPremium");
        premium.Place(new Vector2(0f, 0f), new Vector2(30f + 24f + 320f, 240f), new Vector2(2 * PassItem.CellWidth, 60f));

        scrollRect = panel.Add(new ScrollList("scrollRect"));
        scrollRect.AnchorMin = Vector2.Zero;
        scrollRect.AnchorMax = Vector2.One;
        scrollRect.Position = new Vector2(0f, 150f);
        // The anchors span the whole panel, so the size is relative to it: the list is 60 units
        // narrower and 360 shorter than the panel. The 30 in the column headings' x is half of
        // that 60.
        scrollRect.Size = new Vector2(-60f, -360f);

        // The step list is built once; each item is one step.
        if (m_rankList.Count == 0)
        {
            for (int i = 0; i < m_viewModel.StepCount; i++)
            {
                var item = scrollRect.AddItem(new PassItem("PassItem" + i));
                // The reward table repeats when there are more steps than rows: with 30 rows,
                // index 30 shows row 0 again. The table must not be empty if there are steps, as
                // the remainder would divide by zero.
                item.InitContent(this, m_checkRewardItems[i % m_checkRewardItems.Length], PassCheckWindowViewModel.StepLevel(i));
                // A fresh variable for each pass of the loop. The lambda would otherwise capture
                // the shared i, and every button would send the value i has after the loop.
                int step = i;
                item.getButton.Clicked += () => m_viewModel.BuyClick.Execute(step);
                m_rankList.Add(item);
            }
        }
        // The request is reported done as soon as OnBuyRequest returns; the animations it started
        // go on running after that.
        new BindingSet<PassCheckWindow, PassCheckWindowViewModel>(this, m_viewModel)
            .BindInteraction(m_viewModel.BuyRequest, (data, done) =>
            {
                OnBuyRequest(this, data);
                done();
            });

        // Starts inactive and transparent; OnBuyRequest switches it on, and the last step of its
        // sequence switches it off again.
        m_resBG = root.Add(new Image("resBG") { Color = UiColor.Black, RaycastTarget = true, Alpha = 0f, Active = false });
        m_resBG.Stretch();
        m_doubleCoinIcon = root.Add(new Widget("doubleCoinIcon") { Active = false });
        m_doubleCoinIcon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 420f));
        // The picture comes from the same lookup that PassCheckRewardItem uses for its icons, so
        // the card matches the double-coin reward in the list.
        var card = m_doubleCoinIcon.Add(Image.ForIcon(PassCheckRewardIcon.For(PassCheckRewardType.shuangBeiJinBi).icon,
            PassCheckRewardIcon.For(PassCheckRewardType.shuangBeiJinBi).variant, "doubleCoinCard"));
        card.Stretch();
        var x2 = m_doubleCoinIcon.Add(new Text("x2", "doubleCoinText") { FontSize = UiStyle.TitleSize * 1.4f, Color = Palette.GoldLight, Outline = true });
        x2.Place(new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(300f, 120f));

        root.Add(new PremiumWatch(this));
        // Tints the icons at once instead of on the watch's first update. The items must exist by
        // now: the state is remembered, and icons added later would keep their own colour until it
        // changes.
        EvaluatePremium();
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.35f, Ease = Ease.OutBack };
    }

    /// <summary>Shows a claim: the step's claimed look, the dimmed moment, the card when one came, and the next step's button.</summary>
    public void OnBuyRequest(object? sender, GetPassItemData args)
    {
        // Here args.level is used as an index into the step list. One outside the list marks no
        // item, but the rest of the feedback still plays.
        if (args.level >= 0 && args.level < m_rankList.Count)
            m_rankList[args.level].ShowClaimed();

        // The dimming lasts 0.25 + 1.5 + 0.1 = 1.85 seconds. If a second claim came within that
        // time and the old sequence lived on, its final callback would hide the backdrop in the
        // middle of the new one. Alpha is reset because a killed fade can stop anywhere.
        m_resBGSequence?.Kill();
        var bg = m_resBG;
        bg.Active = true;
        bg.Alpha = ResBGClear;
        m_resBGSequence = bg.Sequence().SetUpdate(true);
        m_resBGSequence.Append(bg.FadeTo(ResBGDim, 0.25f))
            .AppendInterval(1.5f)
            .Append(bg.FadeTo(ResBGClear, 0.1f))
            .AppendCallback(() => bg.Active = false);

        if (args.haveDoubleCoin)
        {
            // The card takes 0.25 + 1 + 0.25 = 1.5 seconds and is gone before the backdrop. Its
            // old sequence is killed for the same reason, but only when another card is due; a
            // claim without one lets a running card finish.
            m_cardSequence?.Kill();
            var icon = m_doubleCoinIcon;
            icon.Active = true;
            icon.Scale = Vector2.Zero;
            icon.BringToFront();
            m_cardSequence = icon.Sequence().SetUpdate(true);
            m_cardSequence.Append(icon.ScaleTo(Vector2.One, 0.25f).SetEase(Ease.OutBack))
                .AppendInterval(1f)
                .Append(icon.ScaleTo(Vector2.Zero, 0.25f).SetEase(Ease.InBack))
                .AppendCallback(() => icon.Active = false);
        }

        // Read again after the claim, since the last claimed step decides which button comes next.
        // InitButtonState is used instead of the window's InitState, which would also scroll the
        // list back to the top.
        int level = m_userDataService.GetLevel();
        int geted = m_userDataService.GetPassCheckLevel();
        foreach (var item in m_rankList)
            item.InitButtonState(level, geted);
    }


    /// <summary>The premium rewards show in full colour while the premium pass is held.</summary>
    private void EvaluatePremium()
    {
        bool premium = m_viewModel.Premium;
        // Called every frame, so it returns here unless the state has changed and the icons are
        // tinted only then.
        if (premium == m_premiumShown)
            return;
        m_premiumShown = premium;
        UiColor tint = premium ? UiColor.White : s_premiumOff;
        foreach (var item in m_rankList)
        {
            item.reward2Icon.Color = tint;
            item.reward3Icon.Color = tint;
        }
    }

    /// <summary>
    /// Gives the window a call on each update, so a premium pass gained while the window is open
    /// shows in the icons without reopening it.
    /// </summary>
    private sealed class PremiumWatch(PassCheckWindow window) : Widget("PremiumWatch")
    {
        protected override void Update(float deltaTime) => window.EvaluatePremium();
    }
}
