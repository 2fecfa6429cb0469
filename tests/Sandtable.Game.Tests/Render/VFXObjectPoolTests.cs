/*
 * Checks VFXObjectPool's life cycle: taking effects out, playing them for a time, releasing them
 * and using them again. The pool clones templates from a VFXDatabase, and time moves only when a
 * test calls Update, mostly through Run in steps of 1/60 s. Objects in use are seen through
 * liveObjects and those waiting through IdleCount. Start makes the pool the static
 * VFXObjectPool.instance, and Destroy is called when a test is done with it.
 */
using System.Numerics;
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

public sealed class VFXObjectPoolTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly VFXObjectPool m_pool;

    public VFXObjectPoolTests()
    {
        // The born, merged-born and merge-hint effects are left out on purpose, since the first
        // test needs their play methods to find nothing. Spark's scale of 2 lets a reset to the
        // template be told from a reset to 1.
        var db = new VFXDatabase()
            .Add("Spark", new VFXObject("Spark") { Active = false, hasParticles = true, Scale = new Vector3(2f) })
            .Add("Fades", new VFXObject("Fades") { Active = false, lifetime = 0.5f, autoRelease = true })
            .Add("FadesAndStays", new VFXObject("FadesAndStays") { Active = false, lifetime = 0.5f })
            .Add(VFXObjectPool.CallHero, new VFXObject(VFXObjectPool.CallHero) { Active = false })
            .Add("Plain", new VFXObject("Plain") { Active = false }, poolSize: 0);
        m_pool = new VFXObjectPool(db);
        m_pool.Start();
    }

    public void Dispose() => m_pool.Destroy();

    private void Run(float seconds)
    {
        // Rounded, not cut, so that a quotient just under a whole number doesn't lose a frame:
        // 0.95 s is 57 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            m_pool.Update(Frame);
    }

    [Fact]
    public void Unknown_names_give_nothing_and_play_nothing()
    {
        Assert.Null(m_pool.Create("Nope"));
        Assert.Null(m_pool.Play("Nope", Vector3.One));
        // These effects aren't in this database, so the named shortcuts must cope with unknown
        // names as Create and Play do.
        m_pool.PlayBornVFX(Vector3.One);
        m_pool.PlayMergedBorn(Vector3.One);
        Assert.Null(m_pool.PlayMergeTips(Vector3.One));
        m_pool.FireProjectileFlyTo("Nope", Vector3.Zero, Vector3.One);
        m_pool.Release(null);

        Assert.Empty(m_pool.liveObjects);
        Assert.Same(m_pool, VFXObjectPool.instance);
    }

    [Fact]
    public void Fifty_at_once_from_a_pool_of_six_keeps_six_idle_afterwards()
    {
        var taken = new List<VFXObject>();
        // The first six or so could come from idle copies, but the pool must go on making new ones
        // instead of refusing or handing one out twice.
        for (int i = 0; i < 50; i++)
            taken.Add(m_pool.Create("Spark")!);
        Assert.Equal(50, new HashSet<VFXObject>(taken).Count);
        Assert.All(taken, o => Assert.True(o.Active && o.emitting));

        foreach (VFXObject obj in taken)
            m_pool.Release(obj);
        m_pool.Update(Frame);

        Assert.Equal(6, m_pool.IdleCount("Spark"));
        Assert.Empty(m_pool.liveObjects);
        // The idle ones are reused; the dropped ones left the scene.
        Assert.Contains(m_pool.Create("Spark")!, taken);
        // The object just taken still hangs under the root, so the six children are that one and
        // five idle ones.
        Assert.Equal(6, m_pool.root.Children.Count);
    }

    [Fact]
    public void A_released_object_comes_back_off_at_the_origin_unturned_at_template_size()
    {
        VFXObject obj = m_pool.Play("Spark", new Vector3(3f, 4f, 5f))!;
        obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Deliberately not the template's size of 2, so the release has something to put back.
        obj.Scale = Vector3.One;
        m_pool.Release(obj);

        Assert.False(obj.Active);
        Assert.Equal(Vector3.Zero, obj.Position);
        Assert.Equal(Quaternion.Identity, obj.Rotation);
        Assert.Equal(new Vector3(2f), obj.Scale);
    }

    [Fact]
    public void Releasing_twice_does_not_hand_the_object_out_twice()
    {
        VFXObject obj = m_pool.Create("Spark")!;
        m_pool.Release(obj);
        m_pool.Release(obj);

        Assert.Equal(1, m_pool.IdleCount("Spark"));
        // If the second release had queued the object again, both calls would return the same one.
        Assert.NotSame(m_pool.Create("Spark"), m_pool.Create("Spark"));
    }

    [Fact]
    public void A_played_effect_lives_one_second()
    {
        VFXObject obj = m_pool.Play("Spark", Vector3.One, 1f, 0f)!;
        // 57 frames are still inside the second; the six after that pass its end.
        Run(0.95f);
        Assert.True(obj.Active);
        Run(0.1f);
        Assert.False(obj.Active);
        Assert.Equal(1, m_pool.IdleCount("Spark"));
    }

    [Fact]
    public void A_delayed_release_stops_emission_first_and_releases_after_the_stop_time()
    {
        VFXObject obj = m_pool.Create("Spark")!;
        // Emission stops after 0.5 s and the object goes back 1 s later. The checks fall at 0.45,
        // 0.55 and 1.55 s.
        m_pool.ReleaseDelay(obj, 0.5f, 1f);

        Run(0.45f);
        Assert.True(obj.emitting);
        Run(0.1f);
        Assert.False(obj.emitting);
        Assert.True(obj.Active);
        Run(1f);
        Assert.False(obj.Active);
        Assert.Equal(1, m_pool.IdleCount("Spark"));
    }

    [Fact]
    public void A_pending_release_does_not_touch_the_object_once_it_was_reused()
    {
        // This books a release at 1 s. The object is given back by hand at 0.5 s and taken again,
        // so the booking is out of date.
        VFXObject first = m_pool.Play("Spark", Vector3.One, 1f, 0f)!;
        Run(0.5f);
        m_pool.Release(first);
        VFXObject again = m_pool.Create("Spark")!;
        Assert.Same(first, again);

        // The clock is now at 1.5 s, past the old booking, which must not have switched off the
        // new use.
        Run(1f);
        Assert.True(again.Active);
    }

    /// <summary>
    /// Both effects have a lifetime of 0.5 s and go off between the two checks. Without
    /// auto-release the object is off but not idle, so its holder still has to release it.
    /// </summary>
    [Theory]
    [InlineData("Fades", 1)]
    [InlineData("FadesAndStays", 0)]
    public void An_effect_that_switches_itself_off_returns_only_with_auto_release(string name, int idleAfter)
    {
        VFXObject obj = m_pool.Create(name)!;
        Run(0.45f);
        Assert.True(obj.Active);
        Run(0.1f);

        Assert.False(obj.Active);
        Assert.Equal(idleAfter, m_pool.IdleCount(name));
    }

    [Fact]
    public void Switched_off_from_outside_an_auto_release_effect_returns_on_the_next_step()
    {
        VFXObject obj = m_pool.Create("Fades")!;
        obj.Active = false;
        // Nothing happens when Active is cleared; the pool notices it during its next Update.
        m_pool.Update(Frame);
        Assert.Equal(1, m_pool.IdleCount("Fades"));
        Assert.Same(obj, m_pool.Create("Fades"));
    }

    [Fact]
    public void The_call_in_falls_from_thirty_above_onto_its_target_then_lingers_a_second()
    {
        var target = new Vector3(2f, 1f, -3f);
        m_pool.PlayCallVFX(target, 0.5f);
        VFXObject obj = Assert.Single(m_pool.liveObjects);
        Assert.Equal(target + new Vector3(0f, 30f, 0f), obj.Position);

        Run(0.25f);
        // Halfway in time: halfway across, but more than halfway down (the fall eases out).
        Assert.Equal(2f, obj.Position.X, 4);
        // 16 is where an even fall from 31 to 1 would be at half time.
        Assert.True(obj.Position.Y < 1f + 15f, $"height {obj.Position.Y}");

        Run(0.25f);
        Assert.True(Vector3.Distance(target, obj.Position) < 1e-4f);
        // The fall ended at 0.5 s, so the object is still there at 1.45 s and gone at 1.55 s.
        Run(0.95f);
        Assert.True(obj.Active);
        Run(0.1f);
        Assert.False(obj.Active);
    }

    [Fact]
    public void A_merge_hint_stays_until_its_caller_releases_it()
    {
        // The shared database has no merge hint, so this test builds and destroys a pool of its
        // own.
        var db = new VFXDatabase().Add(VFXObjectPool.MergeTips, new VFXObject(VFXObjectPool.MergeTips) { Active = false });
        var pool = new VFXObjectPool(db);
        pool.Start();
        VFXObject tips = pool.PlayMergeTips(new Vector3(1f, 0f, 1f))!;
        // 600 frames are ten seconds, far longer than the one-second life of a played effect.
        for (int i = 0; i < 600; i++)
            pool.Update(Frame);
        Assert.True(tips.Active);
        pool.Release(tips);
        Assert.False(tips.Active);
        pool.Destroy();
    }

    [Fact]
    public void An_effect_without_a_missile_kind_fired_as_one_goes_straight_back()
    {
        m_pool.FireProjectileFlyTo("Plain", Vector3.Zero, Vector3.One);
        m_pool.Update(Frame);
        Assert.Empty(m_pool.liveObjects);
        // One idle copy is expected although "Plain" was added with a poolSize of 0.
        Assert.Equal(1, m_pool.IdleCount("Plain"));
    }

    [Fact]
    public void A_fly_to_lifts_both_ends_flies_straight_and_goes_back()
    {
        var db = new VFXDatabase();
        var template = new VFXObject("Fly") { Active = false };
        template.SetProjectile(new ProjectileFlyTo { speed = 10f, yOffset = 2f });
        db.Add("Fly", template);
        var pool = new VFXObjectPool(db);
        pool.Start();

        pool.FireProjectileFlyTo("Fly", Vector3.Zero, new Vector3(10f, 0f, 0f));
        VFXObject obj = Assert.Single(pool.liveObjects);
        // Before any Update the object is already one unit along its way and raised by yOffset.
        Assert.Equal(new Vector3(1f, 2f, 0f), obj.Position);
        // Nine units remain at speed 10, about 0.9 s. After 30 frames it is still flying, and
        // after 60 it has arrived and been released.
        for (int i = 0; i < 30; i++)
            pool.Update(Frame);
        Assert.Equal(2f, obj.Position.Y, 4);
        Assert.True(obj.Active);
        for (int i = 0; i < 30; i++)
            pool.Update(Frame);
        Assert.False(obj.Active);
        pool.Destroy();
    }
}
