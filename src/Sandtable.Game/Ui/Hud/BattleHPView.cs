/*
 * Draws a running battle's state and lets the player pause, quit or clear the screen. The
 * constructor builds the widgets once; Show must then be called for each battle, because it
 * records the battle type and the starting head counts that later fractions and coin sums are
 * measured against. The player's bar is driven by a binding on the level data, while Update polls
 * the enemy or boss side every frame and then moves the trailing bars and the coin count. Pausing
 * works through the global Time.TimeScale, which OnPause sets to 0 once its pop-in ends and
 * OnResume and OnQuit set back to 1.
 */
using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// The running battle: two army bars with trailing shadows (the boss's hit points in a boss
/// fight), the coins earned by kills, and the pause button with its pop-up.
/// </summary>
public sealed class BattleHPView : CanvasView
{
    public const string ResourcePath = "UI/BattleHP";

    private static readonly CultureInfo s_culture = CultureInfo.InvariantCulture;

    private readonly BattleHPViewModel m_viewModel;
    private readonly Widget m_vsTransform;
    private readonly Text m_myNum;
    private readonly Text m_enemyNum;
    private readonly FillBar m_myHP;
    private readonly FillBar m_enemyHP;
    private readonly FillBar m_myHPBG;
    private readonly FillBar m_enemyHPBG;
    private readonly Button m_pauseButton;
    private readonly Widget m_popButton;
    private readonly Widget m_coinTipsTrans;
    private readonly Text m_coinTipsText;
    /// <summary>
    /// Head counts at the start of the battle, the right-hand number in "9/12". They hold 1 until
    /// Show reads the real armies.
    /// </summary>
    private int m_myUnitNum = 1;
    private int m_enemyUnitNum = 1;
    /// <summary>
    /// The values last drawn. Update compares against them so that texts and bars are rewritten
    /// only on a change.
    /// </summary>
    private int m_lastEnemyUnitNum;
    private float m_lastBossHPPercent;
    private int m_lastKillEnemy;
    /// <summary>
    /// The coin punch in progress; its completion sets this back to null, which lets the next kill
    /// start a new one.
    /// </summary>
    private Tween? m_sequence;
    private Tween? m_vsTween;
    private Tween? m_popTween;
    private BattleType m_battleType;
    private readonly Widget m_hudGroup;
    private readonly HideUI m_hideUI;
    private readonly Button m_hideButton;

    public BattleHPView(ILevelService levelService, UiCanvas? canvas = null) : base(canvas)
    {
        m_viewModel = new BattleHPViewModel(levelService);
        // In a wide window the pause button stays by the VS panel, not at the window's far edge.
        Root.MaxWidth = UiCanvas.MaxColumnWidth;

        // What the hide button hides: the bars and the pause button, not itself or the pause pop-up.
        m_hudGroup = Root.Add(new Widget("hudGroup"));
        m_hudGroup.Stretch();
        m_hideUI = new HideUI(m_hudGroup);
        m_vsTransform = m_hudGroup.Add(new Panel("vsTransform") { Color = Palette.DeepBlue with { A = 225 }, LineColor = Palette.Gold });
        m_vsTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 250f));

        var vs = m_vsTransform.Add(new Text("VS", "VsText") { FontSize = UiStyle.TitleSize, Color = Palette.Gold, Outline = true });
        vs.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(140f, 90f));
        m_myHPBG = AddBar(m_vsTransform, "myHPBG", 0f, Palette.White with { A = 200 });
        m_myHP = AddBar(m_vsTransform, "myHP", 0f, Palette.BlueLight);
        m_enemyHPBG = AddBar(m_vsTransform, "enemyHPBG", 1f, Palette.White with { A = 200 });
        m_enemyHP = AddBar(m_vsTransform, "enemyHP", 1f, Palette.Red);
        // The front bars have no back of their own, so the pale trailing bar at the same place
        // shows through where the fill has drained.
        m_myHP.BackColor = m_enemyHP.BackColor = UiColor.Transparent;
        m_myNum = AddNumber(m_vsTransform, "myNum", 0f);
        m_enemyNum = AddNumber(m_vsTransform, "enemyNum", 1f);

        m_coinTipsTrans = m_vsTransform.Add(new Widget("coinTipsTrans"));
        m_coinTipsTrans.Place(new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(300f, 90f));
        // Centred, so the punch on a kill swells the coins about their middle.
        m_coinTipsTrans.Pivot = new Vector2(0.5f, 0.5f);
        var coinIcon = m_coinTipsTrans.Add(Image.ForIcon(UiIcon.Coin, 0, "CoinIcon"));
        coinIcon.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        m_coinTipsText = m_coinTipsTrans.Add(new Text("0", "coinTipsText")
        {
            FontSize = UiStyle.HeadingSize, Color = Palette.GoldLight, Outline = true, Align = TextAlign.Left,
        });
        m_coinTipsText.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(200f, 80f));

        m_pauseButton = m_hudGroup.Add(new Button("II", ButtonLook.Secondary, "PauseButton"));
        m_pauseButton.Place(new Vector2(1f, 0f), new Vector2(-30f, 320f), new Vector2(130f, 130f));
        m_pauseButton.Clicked += OnPause;

        m_hideButton = Root.Add(new Button("", ButtonLook.Secondary, "HideUIButton"));
        m_hideButton.Place(new Vector2(1f, 0f), new Vector2(-30f, 470f), new Vector2(130f, 80f));
        m_hideButton.Label.SetKey("ui.hideUI");
        m_hideButton.Label.FontSize = UiStyle.SmallSize;
        m_hideButton.Clicked += OnHideUI;

        m_popButton = Root.Add(new Widget("popButton") { Active = false });
        m_popButton.Stretch();
        m_popButton.Add(Panel.Backdrop());
        var dialog = m_popButton.Add(new Panel("PauseDialog"));
        dialog.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 560f));
        var title = dialog.Add(new Text("", "PauseTitle") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey("ui.pause");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(600f, 100f));
        var resume = dialog.Add(new Button("", ButtonLook.Confirm, "ResumeButton"));
        resume.Label.SetKey("ui.resume");
        resume.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, UiStyle.ButtonHeight));
        resume.Clicked += OnResume;
        var quit = dialog.Add(new Button("", ButtonLook.Danger, "QuitButton"));
        quit.Label.SetKey("ui.quit");
        quit.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(520f, UiStyle.ButtonHeight));
        quit.Clicked += OnQuit;

        Root.Add(new FrameTicker(Update));
        // The kill markers stand over the battlefield, outside this panel, so they outlive its pop-out.
        if (KillUI.instance == null)
            Own(new KillUI(levelService, Canvas));

        // Only the player's count is bound. The enemy bar follows either head count or boss hit
        // points depending on the battle type, so Update reads it instead.
        var bindings = new BindingSet<BattleHPView, LevelData>(this, m_viewModel.levelData);
        bindings.Bind(nameof(LevelData.myUnitNum), data => data.myUnitNum, ShowMyUnits);
    }

    public BattleHPViewModel ViewModel => m_viewModel;

    public bool PauseButtonShown => m_pauseButton.Active;

    /// <summary>The hide switch of the battle interface.</summary>
    public HideUI HideUI => m_hideUI;

    /// <summary>Hides the bars and the pause button for a clear look at the fight, or brings them back.</summary>
    public void OnHideUI()
    {
        // OnHide flips the state, so the alpha must be read after it: from here on, shown
        // describes the new state, not the one before the tap.
        m_hideUI.OnHide();
        bool shown = m_hudGroup.Alpha > 0f;
        // Hidden buttons take no taps.
        m_hudGroup.Interactable = shown;
        m_hideButton.Label.SetKey(shown ? "ui.hideUI" : "ui.showUI");
        // The modifier strip over the battle is part of the interface too.
        Messenger.Default.Publish(new HideInterfaceMessage(!shown, this));
    }

    /// <summary>Shows the HUD for a battle of that kind after <paramref name="delay"/> seconds, or hides it.</summary>
    public void Show(float delay, bool value, BattleType type)
    {
        // Ends the earlier pop first, so a pop-out still running cannot go on to its
        // SetVisible(false) after a new battle has been shown.
        m_vsTween?.Kill();
        if (!value)
        {
            // The view stays visible while the panel shrinks and is switched off only when the
            // tween completes. The delay and type are ignored when hiding.
            m_vsTween = m_vsTransform.ScaleTo(Vector2.Zero, ShowDuration)
                .SetEase(Ease.InBack).OnComplete(() => SetVisible(false));
            return;
        }

        m_battleType = type;
        // A watched or replayed fight pays nothing, so it counts no coins either.
        m_coinTipsTrans.Active = m_viewModel.levelService is not LevelService { offTheRecord: true };
        // A PVP battle has no pause button, which also makes Back return false there while the
        // pop-up is closed.
        m_pauseButton.Active = type != BattleType.PVP;
        // OnPause turns the button off and OnQuit leaves it off, so each new battle has to turn it
        // on again.
        m_pauseButton.Interactable = true;
        var data = m_viewModel.levelData;
        // These become the denominators for the whole battle, so both armies must be in place
        // before Show is called. They must also be set before ShowMyUnits below, which divides by
        // the player's count.
        m_myUnitNum = data.myUnitNum;
        m_enemyUnitNum = data.enemyUnitNum;
        m_lastEnemyUnitNum = m_enemyUnitNum;
        // A full boss counts as already drawn, so Update leaves the text set below alone until the
        // boss is hurt.
        m_lastBossHPPercent = 1f;

        // Every battle starts with its interface in view.
        if (m_hudGroup.Alpha < 1f)
            OnHideUI();
        SetVisible(true);
        m_vsTransform.Scale = Vector2.Zero;
        m_vsTween = m_vsTransform.ScaleTo(Vector2.One, ShowDuration)
            .SetEase(Ease.OutBack).SetDelay(delay);

        m_myHPBG.Value = 1f;
        m_enemyHPBG.Value = 1f;
        m_enemyHP.Value = 1f;
        ShowMyUnits(data.myUnitNum);
        var level = m_viewModel.levelService;
        if (type == BattleType.Boss)
            m_enemyNum.SetText("{0:D}/{1:D}", level.bossHp, level.bossHp);
        else
            m_enemyNum.SetText("{0:D}/{1:D}", data.enemyUnitNum, m_enemyUnitNum);
        // Matches the zero shown, so the first frame of a battle without losses does not punch the
        // coins.
        m_lastKillEnemy = 0;
        m_coinTipsText.SetText("{0:D}", 0);
    }

    /// <summary>Seconds of the pop-in and pop-out of the top panel.</summary>
    public float ShowDuration { get; set; } = 0.35f;

    /// <summary>Base speed of the trailing bars, fill units per second.</summary>
    public float HpFadeSpeed { get; set; } = 0.15f;

    /// <summary>One frame: bars, trailing shadows, kill coins.</summary>
    public void Update(float deltaTime)
    {
        var level = m_viewModel.levelService;
        var data = m_viewModel.levelData;
        if (m_battleType == BattleType.Boss)
        {
            float percent = level.bossHpPercent;
            if (percent != m_lastBossHPPercent)
            {
                m_lastBossHPPercent = percent;
                m_enemyHP.Value = percent;
                // The cast drops the fraction: half of 75 hit points is 37.5 and shows as 37.
                m_enemyNum.SetText("{0:D}/{1:D}", (int)(percent * level.bossHp), level.bossHp);
            }
        }
        else if (data.enemyUnitNum != m_lastEnemyUnitNum)
        {
            m_lastEnemyUnitNum = data.enemyUnitNum;
            // With 20 enemies at the start and 15 alive the bar stands at 0.75. Max keeps an empty
            // starting army from dividing by zero, and the clamp holds the bar at full should the
            // count rise above its start.
            m_enemyHP.Value = Math.Clamp(data.enemyUnitNum / (float)Math.Max(1, m_enemyUnitNum), 0f, 1f);
            m_enemyNum.SetText("{0:D}/{1:D}", data.enemyUnitNum, m_enemyUnitNum);
        }

        // Runs after the front bar is updated, so the shadow starts chasing a new value in the
        // same frame.
        Trail(m_enemyHPBG, m_enemyHP.Value, deltaTime);
        Trail(m_myHPBG, m_myHP.Value, deltaTime);

        // The total earned since the start, not this frame's gain. For a boss, killCoin is the pay
        // for the whole fight, shared out by health lost: a quarter lost at 10 coins is 2.5,
        // rounded to the even 2. Otherwise it is paid per soldier: 20 at the start, 17 alive and 5
        // coins each give 15.
        int kill = m_battleType == BattleType.Boss
            ? (int)Math.Round((1f - level.bossHpPercent) * level.killCoin, MidpointRounding.ToEven)
            : (m_enemyUnitNum - data.enemyUnitNum) * level.killCoin;
        if (kill != m_lastKillEnemy)
        {
            m_lastKillEnemy = kill;
            m_coinTipsTrans.Scale = Vector2.One;
            // One punch at a time: kills that come during a punch change the number but do not
            // start another.
            if (m_sequence == null || !m_sequence.IsActive)
            {
                m_coinTipsTrans.Scale = Vector2.One;
                m_sequence = m_coinTipsTrans.PunchScale(new Vector2(0.5f), 0.25f).OnComplete(() => m_sequence = null);
            }
            m_coinTipsText.SetText("{0:D}", kill);
        }
    }

    public void OnPause()
    {
        // Turned off before the pop-in, so a second tap cannot start the pop-up again. The fight
        // runs on for the quarter second of the pop-in, and time stops only when that completes.
        m_pauseButton.Interactable = false;
        m_popButton.Active = true;
        m_popButton.Scale = Vector2.Zero;
        m_popTween = m_popButton.ScaleTo(Vector2.One, 0.25f)
            .SetEase(Ease.OutBack).OnComplete(() => Time.TimeScale = 0f);
    }

    public void OnResume()
    {
        // Undoes what OnPause did; the battle moves again at once, while the pop-up is still
        // shrinking.
        m_pauseButton.Interactable = true;
        Time.TimeScale = 1f;
        ClosePopup();
    }

    /// <summary>The back key in battle: opens the pause pop-up, or closes it when open; false when neither applies.</summary>
    public bool Back()
    {
        // False tells the caller that the key was not used here.
        if (!Root.ActiveInTree)
            return false;
        // The pop-up stays active until its pop-out ends, so a second press in that time resumes
        // again, which changes nothing, rather than pausing.
        if (m_popButton.Active)
        {
            OnResume();
            return true;
        }
        if (m_pauseButton.Active && m_pauseButton.Interactable)
        {
            OnPause();
            return true;
        }
        return false;
    }

    public void OnQuit()
    {
        // The time scale is global, so without this the next screen would inherit the stopped
        // time.
        Time.TimeScale = 1f;
        ClosePopup();
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup, this));
    }

    /// <summary>Text of a named label (tests and the scripted player read the screen this way).</summary>
    public string TextOf(string name) => Find<Text>(name)?.Content ?? "";

    /// <summary>
    /// Gives -1 for an unknown name, which cannot be mistaken for an empty bar at 0.
    /// </summary>
    public float FillOf(string name) => Find<FillBar>(name)?.Value ?? -1f;

    private void ClosePopup()
    {
        // Taking the button's scale over, this ends a pop-in still running before it can stop time.
        m_popTween = m_popButton.ScaleTo(Vector2.Zero, 0.25f)
            .SetEase(Ease.InBack).OnComplete(() => m_popButton.Active = false);
    }

    /// <summary>
    /// Called by the binding when the count changes and by Show at the start. With 12 at the start,
    /// 9 living gives "9/12" and a fill of 0.75.
    /// </summary>
    private void ShowMyUnits(int living)
    {
        m_myNum.SetText("{0:D}/{1:D}", living, m_myUnitNum);
        m_myHP.Value = Math.Clamp(living / (float)Math.Max(1, m_myUnitNum), 0f, 1f);
    }

    /// <summary>
    /// Moves the shadow towards the front bar, quickly when far behind and slower as it closes in.
    /// From 1 to a target of 0.5, with a base speed of 0.15 and a frame of 0.1 s, the step is (0.5
    /// * 0.8 + 0.15) * 0.1 = 0.055, leaving 0.945.
    /// </summary>
    private void Trail(FillBar shadow, float target, float deltaTime)
    {
        float current = shadow.Value;
        if (current == target)
            return;
        float difference = target - current;
        // The constant part makes the shadow arrive; a step in proportion to the gap alone would
        // only creep ever closer.
        float step = (Math.Abs(difference) * 0.8f + HpFadeSpeed) * deltaTime;
        // Lands exactly on the target when the step would reach or pass it, so the bar does not
        // swing around it and the equality test above can end the work.
        shadow.Value = Math.Abs(difference) <= step ? target : current + Math.Sign(difference) * step;
    }

    /// <summary>
    /// The side is the horizontal anchor, 0 for the player on the left and 1 for the enemy on the
    /// right; the 40 unit inset changes sign to mirror the two.
    /// </summary>
    private static FillBar AddBar(Widget parent, string name, float side, UiColor color)
    {
        var bar = parent.Add(new FillBar(name) { FillColor = color, FrameColor = Palette.GoldDark });
        bar.Place(new Vector2(side, 0f), new Vector2(side == 0f ? 40f : -40f, 130f), new Vector2(420f, 50f));
        return bar;
    }

    private static Text AddNumber(Widget parent, string name, float side)
    {
        var text = parent.Add(new Text("", name) { FontSize = UiStyle.BodySize, Color = Palette.White, Outline = true });
        text.Place(new Vector2(side, 0f), new Vector2(side == 0f ? 40f : -40f, 40f), new Vector2(420f, 70f));
        // Each number is aligned to its own outer edge, so it stays put there as digits come and
        // go.
        text.Align = side == 0f ? TextAlign.Left : TextAlign.Right;
        return text;
    }
}
