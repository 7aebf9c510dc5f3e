/*
 * Exercises the direction, name-mapping, colour, bullet and callback logic of SpineHelper through
 * a RecordingSpine, which logs play and colour calls as text instead of needing a loaded skeleton.
 * The tests feed designer lists such as angle ranges, offsets and colours, change the direction,
 * then read either the internal fields or the recorded calls. Directions count from 1 and select a
 * suffix such as Run_2, while 0 means the plain name. xUnit builds a new instance for each test
 * case, so the host and the spine are fresh each time.
 */
using System.Numerics;
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

/// <summary>
/// xUnit runs test classes of one collection one after another, so hosts of different classes in it
/// do not overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SpineHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the scene object below is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RecordingSpine _spine = new SceneObject("hero").AddComponent<RecordingSpine>();

    public void Dispose() => _host.Dispose();

    private void UseFourQuarters()
    {
        // Arguments are start, end and the angle reported for that direction. The first range runs
        // from 315 through 0 to 45, so its start is larger than its end.
        _spine.aniDiretionAngles.AddRange([new(315, 45, 0), new(45, 135, 90), new(135, 225, 180), new(225, 315, 270)]);
    }

    /// <summary>
    /// A start belongs to its range and an end does not: 45 is both the end of range 1 and the
    /// start of range 2, and it selects 2. In the same way 315 gives 1 and 314.9 still gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(350f, 1)]
    [InlineData(315f, 1)]
    [InlineData(45f, 2)]
    [InlineData(314.9f, 4)]
    [InlineData(180f, 3)]
    public void An_angle_selects_the_first_range_that_holds_it_and_a_range_may_wrap_through_zero(float angle, int direction)
    {
        UseFourQuarters();
        // Starts from 3, so that a lookup that changed nothing would fail the cases expecting 1, 2
        // or 4.
        _spine.UpdateDirection(3);

        _spine.UpdateDirectionByAngle(angle);

        Assert.Equal(direction, _spine._curDirection);
        Assert.Equal((direction - 1) * 90f, _spine.GetCurDirectionAngle());
    }

    [Fact]
    public void Overlapping_ranges_go_to_the_first_and_an_angle_in_no_range_keeps_the_direction()
    {
        _spine.aniDiretionAngles.AddRange([new(0, 90, 10), new(45, 135, 20)]);

        // 60 lies in both 0-90 and 45-135, and list order decides. Next, 100 fits the second range
        // alone, and 200 fits neither, so direction 2 stays.
        _spine.UpdateDirectionByAngle(60);
        Assert.Equal(1, _spine._curDirection);

        _spine.UpdateDirectionByAngle(100);
        _spine.UpdateDirectionByAngle(200);
        Assert.Equal(2, _spine._curDirection);

        // The two-point form turns the difference into an angle counted from +X towards +Y.
        // Straight up is 90, which the first range excludes as its end, so 2 stays; the step (1,
        // 0) below is 0 and selects 1. The change in z from 9 to -3 plays no part.
        _spine.UpdateDirection(Vector3.Zero, new Vector3(0, 5, 0));
        Assert.Equal(2, _spine._curDirection);
        _spine.UpdateDirection(new Vector3(1, 1, 9), new Vector3(2, 1, -3));
        Assert.Equal(1, _spine._curDirection);
    }

    [Fact]
    public void Without_ranges_nothing_turns_and_no_direction_angle_exists()
    {
        _spine.UpdateDirectionByAngle(100);
        _spine.UpdateDirection(Vector3.Zero, Vector3.UnitY);

        // 1 is the direction a new controller starts with, and -1 is the answer when no range
        // supplies an angle.
        Assert.Equal(1, _spine._curDirection);
        Assert.Equal(-1, _spine.GetCurDirectionAngle());
    }

    [Fact]
    public void Run_resolves_to_its_directional_animation_only_when_the_skeleton_has_it()
    {
        _spine.SetAnimationNames("Idle", "Run");
        _spine.UpdateDirection(2);

        Assert.Equal("Run", _spine.GetAniName("Run"));
        // The map is keyed by skeleton animation name and holds the game name it was resolved
        // from. Falling back to plain Run leaves its entry empty and must not add a key for the
        // absent Run_2.
        Assert.Equal("", _spine._allAniNameMap["Run"]);
        Assert.False(_spine._allAniNameMap.ContainsKey("Run_2"));

        _spine.SetAnimationNames("Idle", "Run", "Run_2");
        var resolved = _spine.GetAniName("Run");
        Assert.Equal("Run_2", resolved);
        // Same instance, not just equal text: a repeated lookup returns the stored string instead
        // of building the name again.
        Assert.Same(resolved, _spine.GetAniName("Run"));
        Assert.Equal("Run", _spine.GetGameAniName("Run_2"));
        // The reverse lookup returns its input both for a known name that nothing has resolved yet
        // and for a name the skeleton lacks.
        Assert.Equal("Idle", _spine.GetGameAniName("Idle"));
        Assert.Equal("Missing", _spine.GetGameAniName("Missing"));
    }

    [Fact]
    public void Direction_zero_plays_the_plain_name_and_records_it_as_its_own_game_name()
    {
        _spine.SetAnimationNames("Run");
        _spine.UpdateDirection(0);

        Assert.Equal("Run", _spine.GetAniName("Run"));
        Assert.Equal("Run", _spine._allAniNameMap["Run"]);
        // Walk is not in the skeleton, yet it comes back unchanged, so a missing name shows up
        // only when it is played.
        Assert.Equal("Walk", _spine.GetAniName("Walk"));
    }

    [Fact]
    public void A_direction_change_restarts_a_playing_loop_under_the_new_name_but_not_a_one_shot()
    {
        _spine.SetAnimationNames("Run_1", "Run_2", "Attack_1", "Attack_2");
        _spine.Playing = true;
        _spine.PlayLoop("Run");

        _spine.UpdateDirection(2);
        // Repeating the current direction must not restart the loop, hence two recorded calls and
        // not three.
        _spine.UpdateDirection(2);
        Assert.Equal(["hero:PlayLoop:Run_1", "hero:PlayLoop:Run_2"], _spine.Calls);

        _spine.Play("Attack");
        // After a one-shot the last call stays Attack_2: the direction changes to 1 without
        // replaying the attack.
        _spine.UpdateDirection(1);
        Assert.Equal("hero:Play:Attack_2", _spine.Calls[^1]);

        _spine.PlayLoop("Run");
        // With nothing playing, the change to 2 is stored but starts no animation, so Run_1
        // remains the last call.
        _spine.Playing = false;
        _spine.UpdateDirection(2);
        Assert.Equal("hero:PlayLoop:Run_1", _spine.Calls[^1]);
        Assert.Equal(2, _spine._curDirection);
    }

    [Fact]
    public void Bullets_leave_from_the_direction_offset_and_a_direction_without_one_raises()
    {
        _spine.Transform.Position = new Vector3(10, 20, 0);
        // Direction n uses entry n - 1, and argument 0 stands for the current direction. With
        // direction 2 that gives (10, 20) + (0, 2) = (10, 22); direction 3 would need entry 2 of a
        // two-entry list and throws.
        _spine.aniDirectionBulletPositions.AddRange([new(1, 0, 0), new(0, 2, 0)]);
        _spine.UpdateDirection(2);

        Assert.Equal(new Vector3(10, 22, 0), _spine.GetBulletWorldPosition(0));
        Assert.Equal(new Vector3(11, 20, 0), _spine.GetBulletWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _spine.GetBulletWorldPosition(3));
    }

    [Fact]
    public void A_colour_preset_applies_by_index_and_an_index_outside_does_nothing()
    {
        _spine.colorCachePool.AddRange([Color.Red, Color.Green]);

        _spine.SetSpineCacheColor(1);
        // Unlike directions, presets are indexed from 0, so 2 is already one past the end.
        _spine.SetSpineCacheColor(2);
        _spine.SetSpineCacheColor(-1);

        Assert.Equal([$"hero:SetSpineColor:{Color.Green}"], _spine.Calls);
    }

    [Fact]
    public void Callbacks_of_the_base_run_guarded_and_destruction_drops_them_with_the_designer_lists()
    {
        var ended = new List<string>();
        _spine.onSpineActionEnd = ended.Add;
        // The exception must not escape OnAniEvent; if it did, the call below would fail the test.
        _spine.onSpineEvent = _ => throw new InvalidOperationException("boom");
        _spine.aniCompleteEvents.Add(new SpineHelper.SpineEvent { eventName = "Attack" });

        _spine.OnActionEnd("Attack");
        _spine.OnAniEvent("hit");
        Assert.Equal(["Attack"], ended);

        Objects.DestroyImmediate(_spine.SceneObject);
        Assert.Null(_spine.onSpineActionEnd);
        Assert.Null(_spine.onSpineEvent);
        Assert.Empty(_spine.aniCompleteEvents);
    }
}
