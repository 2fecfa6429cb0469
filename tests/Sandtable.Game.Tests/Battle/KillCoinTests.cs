/*
 * Drives the kill marker's animation by hand and checks what it shows over time. The m_tweens
 * field replaces the default tween manager before each test, so the tweens that Play starts
 * advance just when a test calls Update. One test follows a marker from its pool through a full
 * second and back, one samples the rise, and one checks the projection from world to screen in
 * Follow, which needs no tweens.
 */
using System.Numerics;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class KillCoinTests
{
    private readonly TweenManager m_tweens = TweenManager.ResetDefault();

    private void Run(float seconds)
    {
        // Adding 0.01 repeatedly drifts a little from the exact sum. The small margin stops a 51st
        // step when 50 steps land just under 0.5.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.01f)
            m_tweens.Update(0.01f, 0.01f);
    }

    [Theory]
    [InlineData(true, 1f, 100f)]
    [InlineData(false, 1f, 100f)]
    [InlineData(true, 0.5f, 50f)]
    public void A_marker_fades_in_rises_by_its_scaled_height_fades_out_and_returns_to_its_pool(bool hasText, float scale, float rise)
    {
        var factory = new KillObjectFactory(new KillCoin(hasText), new Node("KillUI"));
        var pool = new ObjectPool<KillCoin>(factory.Create, 1, 4, null, factory.Reset);
        KillCoin marker = pool.Get();
        // The marker hands itself back when its animation ends, so it must know its pool before
        // Play.
        marker.pool = pool;
        marker.node.Active = true;
        marker.SetText(12);

        marker.Play(scale);
        Assert.Equal((0f, 0f), (marker.imgColor.W, marker.textAlpha));
        Run(0.5f);
        float visible = marker.imgColor.W;
        float textVisible = marker.textAlpha;
        float height = marker.root.Position.Y;
        Run(0.5f);

        Assert.Equal(1f, visible, 3);
        Assert.Equal(hasText ? 1f : 0f, textVisible, 3);
        // SetText(12) ran in both cases; a marker built without text ignores it and keeps its text
        // alpha at 0.
        Assert.Equal(hasText ? "+12" : "", marker.text);
        Assert.Equal(rise, height, 2);
        Assert.Equal(0f, marker.imgColor.W, 3);
        Assert.False(marker.isPlaying);
        Assert.False(marker.node.Active);
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void The_rise_overshoots_before_it_settles()
    {
        var marker = new KillCoin(true);
        marker.Play(1f);
        float highest = 0f;
        for (int i = 0; i < 50; i++)
        {
            m_tweens.Update(0.01f, 0.01f);
            // The peak has to be caught step by step, since by 0.5 seconds the marker has already
            // settled back to 100.
            highest = MathF.Max(highest, marker.root.Position.Y);
        }
        Assert.True(highest > 100.5f, $"highest {highest}");
    }

    [Fact]
    public void A_marker_stands_over_its_world_point_and_keeps_its_place_for_a_point_behind_the_camera()
    {
        var marker = new KillCoin(true) { worldPos = new Vector3(0f, 0f, 10f) };
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, new Vector3(0f, 0f, 1f), Vector3.UnitY);
        Matrix4x4 viewProjection = view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5f, 0.1f, 100f);

        marker.Follow(viewProjection, new Vector2(1080f, 1920f));
        Vector3 centre = marker.node.Position;
        marker.worldPos = new Vector3(0f, 0f, -10f);
        marker.Follow(viewProjection, new Vector2(1080f, 1920f));

        // The point lies straight ahead of the eye, so it lands at half of 1080 by 1920.
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.Equal(centre, marker.node.Position);
    }
}
