using Sandtable.Engine.Scene;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Hud;

/// <summary>Shows one posing hero model at a time in the interface, through its own camera.</summary>
public sealed class ShowUIHero
{
    private readonly List<UIHeroAnim> m_uiHeroList = new();

    /// <param name="uiHeroCamera">The camera object; the hero models are its children.</param>
    public ShowUIHero(Node uiHeroCamera, IEnumerable<UIHeroAnim> heroes)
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
        instance = this;
    }

    public static ShowUIHero? instance
    {
        get => SceneComponents.Current.showHero;
        private set => SceneComponents.Current.showHero = value;
    }

    public Node uiHeroCamera { get; }

    /// <summary>The interface area the host draws the shown model into; none keeps it off the screen.</summary>
    public Widget? stage { get; set; }

    /// <summary>
    /// A camera object with one model per hero kind, dressed with the renderer's looks; without
    /// looks the models have no meshes and nothing is drawn.
    /// </summary>
    public static ShowUIHero ForHeroes(IGameDataService? gameDataService, ISoldierLooks? looks)
    {
        var heroes = new List<UIHeroAnim>();
        for (int t = (int)SoldierType.JingYingHuoFaShi; t < (int)SoldierType.Num; t++)
        {
            var type = (SoldierType)t;
            SoldierLook? look = looks?.GetLook(type);
            heroes.Add(new UIHeroAnim(type, look?.mesh ?? [], look?.localMaterial ?? [], gameDataService, GPUAnimationAsset.Get(type)));
        }
        return new ShowUIHero(new Node("UIHeroCamera"), heroes);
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
