using Sandtable.Engine.Scene;

namespace Sandtable.Game.Render;

/// <summary>
/// Shows one variant per equipment slot of a soldier model (head, body, right hand, left hand,
/// shield, horse). Each slot is a root whose children are the alternatives; −1 shows none.
/// </summary>
public sealed class SkinChange
{
    private const int Head = 0, Body = 1, RightHand = 2, LeftHand = 3, Shield = 4, Horse = 5, SlotCount = 6;

    private readonly Node?[] m_roots = new Node?[SlotCount];
    private readonly List<Node>[] m_children = new List<Node>[SlotCount];
    private readonly int[] m_index = new int[SlotCount];

    public SkinChange()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            m_children[i] = new List<Node>();
            m_index[i] = -1;
        }
    }

    public Node? headRoot { get => m_roots[Head]; set => m_roots[Head] = value; }
    public Node? bodyRoot { get => m_roots[Body]; set => m_roots[Body] = value; }
    public Node? rightHandRoot { get => m_roots[RightHand]; set => m_roots[RightHand] = value; }
    public Node? leftHandRoot { get => m_roots[LeftHand]; set => m_roots[LeftHand] = value; }
    public Node? shieldRoot { get => m_roots[Shield]; set => m_roots[Shield] = value; }
    public Node? horseRoot { get => m_roots[Horse]; set => m_roots[Horse] = value; }

    public IReadOnlyList<Node> head => m_children[Head];
    public IReadOnlyList<Node> body => m_children[Body];
    public IReadOnlyList<Node> rightHand => m_children[RightHand];
    public IReadOnlyList<Node> leftHand => m_children[LeftHand];
    public IReadOnlyList<Node> shield => m_children[Shield];
    public IReadOnlyList<Node> horse => m_children[Horse];

    public int headIndex => m_index[Head];
    public int bodyIndex => m_index[Body];
    public int rightHandIndex => m_index[RightHand];
    public int leftHandIndex => m_index[LeftHand];
    public int shieldIndex => m_index[Shield];
    public int horseIndex => m_index[Horse];

    /// <summary>Runs when the component starts.</summary>
    public void Start() => Flush();

    public void SetHeadIndex(int index) => Set(Head, index);
    public void SetBodyIndex(int index) => Set(Body, index);
    public void SetRightHandIndex(int index) => Set(RightHand, index);
    public void SetLeftHandIndex(int index) => Set(LeftHand, index);
    public void SetShieldIndex(int index) => Set(Shield, index);
    public void SetHorseIndex(int index) => Set(Horse, index);

    /// <summary>Rereads the variants under each root and takes the last shown one as the slot's index.</summary>
    public void Flush()
    {
        for (int slot = 0; slot < SlotCount; slot++)
        {
            List<Node> list = m_children[slot];
            list.Clear();
            if (m_roots[slot] is { } root)
                list.AddRange(root.Children);
            int shown = -1;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Active)
                    shown = i;
            m_index[slot] = shown;
        }
    }

    private void Set(int slot, int index)
    {
        if (m_index[slot] == index)
            return;
        List<Node> list = m_children[slot];
        // An index outside the list hides every variant.
        for (int i = 0; i < list.Count; i++)
            list[i].Active = i == index;
        m_index[slot] = index;
    }
}
