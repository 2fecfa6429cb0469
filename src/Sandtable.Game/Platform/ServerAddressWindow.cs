using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Platform;

/// <summary>
/// Settings → Online → Change: the player types the address of a server to share (http or https).
/// It is asked first (a ping); only a server that answers is kept, and the game talks to it from
/// the next start. "This install's own" goes back to the server inside the game.
/// </summary>
public sealed class ServerAddressWindow : UiWindow
{
    public const int MaxAddressLength = 200;

    private readonly OnlineEndpoint m_endpoint;
    private readonly Func<Uri, IOnlineClient> m_client;
    private TextField m_address = null!;
    private Text m_status = null!;
    private Button m_use = null!;
    private bool m_asking;

    /// <param name="client">Makes a client for an address, to ask it before it is kept.</param>
    public ServerAddressWindow(OnlineEndpoint endpoint, Func<Uri, IOnlineClient> client, UiCanvas? canvas = null) : base(canvas)
    {
        m_endpoint = endpoint;
        m_client = client;
    }

    public TextField AddressField => m_address;

    public Text Status => m_status;

    /// <summary>Checks the typed address with a ping and keeps it when a server answers.</summary>
    public void OnUse()
    {
        if (m_asking)
            return;
        if (OnlineEndpoint.Parse(m_address.Value) is not { } server)
        {
            m_status.SetKey("server.bad");
            return;
        }
        m_asking = true;
        m_use.SetInteractable(false);
        m_status.SetKey("server.asking", server.AbsoluteUri);
        m_client(server).Ping(ok =>
        {
            m_asking = false;
            if (Dismissed)
                return;
            m_use.SetInteractable(true);
            if (!ok)
                m_status.SetKey("server.noAnswer", server.AbsoluteUri);
            else if (m_endpoint.Choose(server))
                m_status.SetKey("server.kept", server.AbsoluteUri);
            else
                m_status.SetKey("server.notKept");
        });
    }

    /// <summary>Back to the server inside the game, from the next start.</summary>
    public void OnOwn()
    {
        m_status.SetKey(m_endpoint.Choose(null) ? "server.ownKept" : "server.notKept");
        m_address.Value = "";
    }

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 860f));
        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey("server.title");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 100f));
        var prompt = panel.Add(new Text("", "prompt") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Wrap = true });
        prompt.SetKey("server.prompt");
        prompt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(800f, 120f));
        m_address = panel.Add(new TextField("ServerAddressField") { MaxLength = MaxAddressLength });
        m_address.Value = m_endpoint.NextStart?.AbsoluteUri ?? "";
        m_address.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(800f, 110f));
        m_address.Submitted += _ => OnUse();
        m_status = panel.Add(new Text("", "ServerStatus") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Wrap = true });
        m_status.Place(new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(800f, 110f));

        m_use = panel.Add(new Button("", ButtonLook.Confirm, "ServerUseButton"));
        m_use.Label.SetKey("server.use");
        m_use.Place(new Vector2(0.5f, 1f), new Vector2(-210f, -190f), new Vector2(380f, UiStyle.ButtonHeight));
        m_use.Clicked += OnUse;
        var own = panel.Add(new Button("", ButtonLook.Secondary, "ServerOwnButton"));
        own.Label.SetKey("server.own");
        own.Label.FontSize = UiStyle.SmallSize;
        own.Place(new Vector2(0.5f, 1f), new Vector2(210f, -190f), new Vector2(380f, UiStyle.ButtonHeight));
        own.Clicked += OnOwn;
        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(380f, UiStyle.ButtonHeight));
        close.Clicked += Close;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
    }

    protected override void OnShow(bool ignoreAnimation)
    {
        base.OnShow(ignoreAnimation);
        Canvas?.Focus(m_address);
    }
}
