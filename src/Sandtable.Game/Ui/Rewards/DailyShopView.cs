using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Shops;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The daily shop's panel: a soldier box, gems and a hero box, each a few times a day
/// (<see cref="DailyShop"/>). A spent item's label counts down to local midnight, when the
/// counters refill. The panel pops up over the home screen and stays built for the whole game.
/// </summary>
public sealed class DailyShopView : UiWindow, IShowableView
{
    public const string Path = UiPaths.DailyShop;

    private static readonly UiColor s_black = new(0, 0, 0, 255);

    private IUserDataService m_userDataService = null!;
    private LocalClock m_clock = LocalClock.System;
    private DailyShopSceneData m_data = new();
    private DailyShop m_shop = null!;
    private readonly DailySlot[] m_slots = new DailySlot[3];
    private Image m_bg = null!;
    private Widget m_root = null!;
    private Tween? m_scale;
    private Tween? m_fade;
    private bool m_open;

    public DailyShopView(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public float showDuration => m_data.showDuration;

    /// <summary>Whether the panel is open or opening (false once it starts closing).</summary>
    public bool IsOpen => m_open;

    public IReadOnlyList<DailySlot> Slots => m_slots;

    public Button dailyButton1 => m_slots[0].Button;
    public Button dailyButton2 => m_slots[1].Button;
    public Button dailyButton3 => m_slots[2].Button;
    public Text timeText1 => m_slots[0].Label;
    public Text timeText2 => m_slots[1].Label;
    public Text timeText3 => m_slots[2].Label;

    // The root window shows and hides the panel through this; Window.Show(bool) stays the window's own.
    void IShowableView.Show(bool show) => ShowPanel(show);

    /// <summary>Pops the panel up (and refreshes it) or away.</summary>
    public void ShowPanel(bool value)
    {
        m_scale?.Kill();
        m_fade?.Kill();
        float seconds = m_data.showDuration;
        if (value)
        {
            Show(true);
            m_open = true;
            Root.Interactable = true;
            m_root.Scale = Vector2.Zero;
            m_scale = m_root.ScaleTo(Vector2.One, seconds).SetEase(Ease.OutBack).SetUpdate(true);
            m_bg.Alpha = 0f;
            m_fade = m_bg.FadeTo(0.75f, seconds).SetUpdate(true);
            CheckState(m_userDataService);
        }
        else
        {
            if (!m_open)
                return;
            m_open = false;
            Root.Interactable = false;
            m_fade = m_bg.FadeTo(0f, seconds).SetUpdate(true);
            m_scale = m_root.ScaleTo(Vector2.Zero, seconds).SetEase(Ease.InBack).SetUpdate(true)
                .OnComplete(() => Hide());
        }
    }

    public void OnBuy1() => Buy(DailyShopType.Daily1);
    public void OnBuy2() => Buy(DailyShopType.Daily2);
    public void OnBuy3() => Buy(DailyShopType.Daily3);

    public void OnClose() => ShowPanel(false);

    /// <summary>Refreshes the three labels and buttons.</summary>
    public void CheckState(IUserDataService userDataService)
    {
        foreach (var slot in m_slots)
            slot.Refresh(userDataService, m_clock);
    }

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName) ?? throw new InvalidOperationException("no player context");
        m_userDataService = player.Container.Require<IUserDataService>();
        m_clock = player.GetService<LocalClock>() ?? LocalClock.System;
        m_data = SceneData.Current().dailyShop;
        m_shop = new DailyShop(m_userDataService, m_data);

        m_bg = root.Add(new Image("bg") { Color = s_black, RaycastTarget = true, Alpha = 0f });
        m_bg.Stretch();
        var panel = root.Add(new Panel("root"));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(940f, 1100f));
        m_root = panel;
        ShopWidgets.Header(panel, "ui.dailyShop", "DailyShopClose", OnClose);

        for (int i = 0; i < m_slots.Length; i++)
        {
            var row = panel.Add(new Widget("DailyRow" + (i + 1)));
            row.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f + i * 300f), new Vector2(ShopWidgets.RowWidth, ShopWidgets.RowHeight));
            int n = i + 1;
            m_slots[i] = ShopWidgets.DailyRow(row, n, m_data, "dailyButton" + n, "timeText" + n);
        }
        dailyButton1.Clicked += OnBuy1;
        dailyButton2.Clicked += OnBuy2;
        dailyButton3.Clicked += OnBuy3;
        root.Add(new Watch(this));
    }

    private void Buy(DailyShopType type)
    {
        m_shop.Take(type, this);
        ShowPanel(false);
    }


    /// <summary>Keeps the counters and countdowns current while the panel is up.</summary>
    private sealed class Watch(DailyShopView view) : Widget("DailyShopWatch")
    {
        protected override void Update(float deltaTime) => view.CheckState(view.m_userDataService);
    }
}
