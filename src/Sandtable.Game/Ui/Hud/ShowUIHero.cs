using Sandtable.Engine.Scene;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// Shows one posing soldier model at a time in the interface, through its own camera. The spin's
/// is the scene's <see cref="instance"/>; any other screen may keep one of its own, and the host
/// draws every one of the scene's <see cref="views"/> on its stage.
/// </summary>
public sealed class ShowUIHero
{
    private readonly List<UIHeroAnim> m_uiHeroList = new();

    /// <param name="uiHeroCamera">The camera object; the models are its children.</param>
    /// <param name="isInstance">Whether this is the scene's one <see cref="instance"/> (the spin's hero).</param>
    public ShowUIHero(Node uiHeroCamera, IEnumerable<UIHeroAnim> heroes, bool isInstance = true)
    {
        this.uiHeroCamera = uiHeroCamera ?? throw new ArgumentNullException(nameof(uiHeroCamera));
        ArgumentNullException.ThrowIfNull(heroes);
        foreach (UIHeroAnim hero in heroes)
        {
            if (hero.node.Parent != uiHeroCamera)
                uiHeroCamera.AddChild(hero.node);
            m_uiHeroList.Add(hero);
        }
        uiHeroCamera.Active = false;
        if (isInstance)
            instance = this;
        SceneComponents.Current.heroViews.Add(this);
    }

    public static ShowUIHero? instance
    {
        get => SceneComponents.Current.showHero;
        private set => SceneComponents.Current.showHero = value;
    }

    /// <summary>
    /// The scene's posing views, the spin's and any other screen's; one whose stage was destroyed
    /// has gone with it and is dropped here.
    /// </summary>
    public static IReadOnlyList<ShowUIHero> views
    {
        get
        {
            List<ShowUIHero> list = SceneComponents.Current.heroViews;
            list.RemoveAll(static v => v.stage is { Destroyed: true });
            return list;
        }
    }

    public Node uiHeroCamera { get; }

    /// <summary>The interface area the host draws the shown model into; none keeps it off the screen.</summary>
    public Widget? stage { get; set; }

    /// <summary>
    /// A camera object with one model per hero kind, dressed with the renderer's looks; without
    /// looks the models have no meshes and nothing is drawn.
    /// </summary>
    public static ShowUIHero ForHeroes(IGameDataService? gameDataService, ISoldierLooks? looks) =>
        new(new Node("UIHeroCamera"), Models(SoldierType.JingYingHuoFaShi, gameDataService, looks));

    /// <summary>
    /// A posing view of its own for <paramref name="stage"/>, with a model of every soldier kind,
    /// heroes included; it leaves the spin's <see cref="instance"/> alone and goes with the stage.
    /// </summary>
    public static ShowUIHero ForStage(Widget stage, IGameDataService? gameDataService, ISoldierLooks? looks) =>
        new(new Node("UIModelCamera"), Models(SoldierType.JianShi, gameDataService, looks), isInstance: false) { stage = stage };

    private static List<UIHeroAnim> Models(SoldierType first, IGameDataService? gameDataService, ISoldierLooks? looks)
    {
        var models = new List<UIHeroAnim>();
        for (int t = (int)first; t < (int)SoldierType.Num; t++)
        {
            var type = (SoldierType)t;
            SoldierLook? look = looks?.GetLook(type);
            models.Add(new UIHeroAnim(type, look?.mesh ?? [], look?.localMaterial ?? [], gameDataService, GPUAnimationAsset.Get(type)));
        }
        return models;
    }

    public IReadOnlyList<UIHeroAnim> heroes => m_uiHeroList;

    /// <summary>The model shown now, or null.</summary>
    public UIHeroAnim? current
    {
        get
        {
            if (!uiHeroCamera.Active)
                return null;
            foreach (UIHeroAnim hero in m_uiHeroList)
            {
                if (hero.node.Active)
                    return hero;
            }
            return null;
        }
    }

    public void Show(SoldierType type, int level, float delayPos)
    {
        uiHeroCamera.Active = true;
        foreach (UIHeroAnim hero in m_uiHeroList)
        {
            bool match = hero.soldierType == type;
            hero.node.Active = match;
            if (match)
                hero.Show(level, delayPos);
        }
    }

    public void Hide() => uiHeroCamera.Active = false;

    public void Update(float deltaTime)
    {
        if (!uiHeroCamera.Active)
            return;
        for (int i = 0; i < m_uiHeroList.Count; i++)
        {
            if (m_uiHeroList[i].node.Active)
                m_uiHeroList[i].Update(deltaTime);
        }
    }
}
