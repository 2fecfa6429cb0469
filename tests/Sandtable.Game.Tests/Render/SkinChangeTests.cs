/*
 * Checks how SkinChange shows one child node per body slot and tracks its index. Start or Flush
 * first reads the current index from which children of each root are active, and the index setters
 * then switch the children's Active flags. The tests build small node trees, so a child's position
 * under its root is its variant index.
 */
using Sandtable.Engine.Scene;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

public sealed class SkinChangeTests
{
    private static Node Root(params bool[] shown)
    {
        var root = new Node("root");
        for (int i = 0; i < shown.Length; i++)
            root.AddChild(new Node("v" + i) { Active = shown[i] });
        return root;
    }

    private static bool[] Shown(Node root) => root.Children.Select(c => c.Active).ToArray();

    /// <summary>
    /// For (true, false, true) the last shown child wins, giving 2. A root with nothing shown and a
    /// root never set both give -1, and the latter has an empty list.
    /// </summary>
    [Fact]
    public void Flush_takes_the_last_shown_variant_and_minus_one_for_none_or_no_root()
    {
        var skin = new SkinChange
        {
            headRoot = Root(true, false, true),
            shieldRoot = Root(false, false),
        };

        skin.Start();

        Assert.Equal(2, skin.headIndex);
        Assert.Equal(-1, skin.shieldIndex);
        Assert.Equal(-1, skin.horseIndex);
        Assert.Empty(skin.horse);
        Assert.Equal(3, skin.head.Count);
    }

    /// <summary>
    /// An index outside 0 to 2 hides all three variants but is still stored as given, so 3 reads
    /// back as 3.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(0, new[] { true, false, false })]
    public void Setting_an_index_shows_exactly_that_variant(int index, bool[] shown)
    {
        Node shields = Root(true, false, true);
        var skin = new SkinChange { shieldRoot = shields };
        skin.Flush();

        skin.SetShieldIndex(index);

        Assert.Equal(shown, Shown(shields));
        Assert.Equal(index, skin.shieldIndex);
    }

    [Fact]
    public void Setting_the_current_index_changes_nothing()
    {
        Node heads = Root(false, true);
        var skin = new SkinChange { headRoot = heads };
        skin.Flush();
        // Flush has already read index 1, so setting 1 again must return without touching the
        // children, and this stray one stays visible.
        heads.Children[0].Active = true; // shown behind the component's back

        skin.SetHeadIndex(1);

        Assert.Equal(new[] { true, true }, Shown(heads));
    }

    [Fact]
    public void Each_slot_switches_only_its_own_root()
    {
        Node body = Root(true, false), right = Root(true, false), left = Root(true, false), horse = Root(true, false);
        var skin = new SkinChange { bodyRoot = body, rightHandRoot = right, leftHandRoot = left, horseRoot = horse };
        skin.Flush();

        // Only body and horse are set. The hands must keep the index 0 that Flush read.
        skin.SetBodyIndex(1);
        skin.SetHorseIndex(-1);

        Assert.Equal(new[] { false, true }, Shown(body));
        Assert.Equal(new[] { true, false }, Shown(right));
        Assert.Equal(new[] { true, false }, Shown(left));
        Assert.Equal(new[] { false, false }, Shown(horse));
        Assert.Equal((1, 0, 0, -1), (skin.bodyIndex, skin.rightHandIndex, skin.leftHandIndex, skin.horseIndex));
    }
}
