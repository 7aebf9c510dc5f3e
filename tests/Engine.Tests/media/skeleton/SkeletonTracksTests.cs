using TestSupport;

namespace GameEngine.Tests.media.skeleton;

public sealed class SkeletonTracksTests
{
    private readonly SkeletonData _data = SkeletonData.FromJson(SkeletonDocuments.Rig);
    private readonly SkeletonTracks _tracks;
    private readonly TrackLog _log;

    public SkeletonTracksTests()
    {
        _tracks = new SkeletonTracks(_data);
        // Attached before any animation is set, so the log also holds the first start notice.
        _log = new TrackLog(_tracks);
    }

    /// <summary>
    /// A clock that moves only when a test sets it, which makes the phase of synchronised loops
    /// predictable.
    /// </summary>
    private sealed class SetClock : ILoopClock
    {
        public float Seconds { get; set; }
    }

    [Fact]
    public void SetAnimation_replaces_the_entry_which_mixes_out_over_the_pairs_mix_then_ends()
    {
        var idle = _tracks.SetAnimation(0, "Idle", loop: true, isSyncPlay: false);
        _tracks.Update(0.5f);
        var run = _tracks.SetAnimation(0, "Run", loop: true, isSyncPlay: false);
        Assert.Equal(["start Idle", "start Run"], _log.Take());
        Assert.Same(idle, run.MixingFrom);
        // Taken from the Idle to Run pair in the document, not from the default mix of 0.2.
        Assert.Equal(0.4f, run.MixDuration);

        _tracks.Update(0.2f);
        var skeleton = new Skeleton(_data);
        _tracks.Apply(skeleton);
        var hip = skeleton.FindBone("hip")!;
        // Idle at 0.7 s fully (63°), then Run at 0.2 s (x + 4, y − 1.6) at alpha 0.2 / 0.4.
        Assert.Equal(63f, hip.Rotation, 3);
        Assert.Equal(2 + 4 * 0.5f, hip.X, 4);
        Assert.Equal(3 - 1.6f * 0.5f, hip.Y, 4);
        Assert.Empty(_log.Take());

        // The mix time reaches 0.4, the full mix duration, and Idle is let go in this same update.
        _tracks.Update(0.2f);
        Assert.Equal(["end Idle"], _log.Take());
        Assert.Null(run.MixingFrom);
        _tracks.Apply(skeleton);
        // Run keys no rotation, so 0 shows that Apply does not leave the 63° of the earlier pose
        // on the skeleton.
        Assert.Equal(0f, hip.Rotation);
    }

    [Fact]
    public void SetAnimation_without_a_mix_ends_the_replaced_entry_and_drops_its_queue_at_once()
    {
        _tracks.SetAnimation(0, "Run", true, false);
        // Delay 0 resolves to 0.5 - 0.2 = 0.3 s here, so Attack is still waiting after the update
        // of 0.1 s.
        _tracks.AddAnimation(0, "Attack", false, 0, false, false);
        _tracks.Update(0.1f);
        _log.Take();

        var idle = _tracks.SetAnimation(0, "Idle", true, false);

        // The Run to Idle pair has a mix of 0, so Run ends at once. The queued entry ends first,
        // then the replaced one, and only then does the new one start.
        Assert.Equal(["end Attack", "end Run", "start Idle"], _log.Take());
        Assert.Null(idle.MixingFrom);
        Assert.Null(idle.Next);
    }

    [Fact]
    public void A_queued_entry_becomes_current_when_its_predecessor_reaches_its_delay_carrying_the_overshoot()
    {
        var attack = _tracks.SetAnimation(0, "Attack", false, false);
        var run = _tracks.AddAnimation(0, "Run", true, 0, false, false)!;
        // Delay 0 means the end of Attack (1 s) less the default mix (0.2 s).
        Assert.Equal(0.8f, run.Delay, 5);
        Assert.Same(run, attack.Next);

        _tracks.Update(0.3f);
        _tracks.Update(0.3f);
        Assert.Same(attack, _tracks.GetCurrent(0));
        // Attack goes from 0.6 to 0.9 s, past the event at 0.75 and the delay of 0.8. Run
        // therefore starts in this update with the 0.1 s left over, both in its own time and in
        // its mix time.
        _tracks.Update(0.3f);

        Assert.Same(run, _tracks.GetCurrent(0));
        Assert.Equal(0.1f, run.TrackTime, 5);
        Assert.Equal(0.1f, run.MixTime, 5);
        Assert.Same(attack, run.MixingFrom);
        Assert.Equal(["start Attack", "event hit@0.25 Attack", "event hit@0.75 Attack", "start Run"], _log.Take());

        // Attack mixing out still completes, then ends when the mix is done.
        _tracks.Update(0.15f);
        // Attack reaches 0.9 + 0.15 = 1.05 s, past its end, and the mix reaches 0.1 + 0.15 = 0.25
        // s, past its 0.2 s.
        Assert.Equal(["complete Attack", "end Attack"], _log.Take());
    }

    [Fact]
    public void Queuing_behind_a_loop_waits_for_the_end_of_the_pass_it_is_in()
    {
        var idle = _tracks.SetAnimation(0, "Idle", true, false);
        _tracks.Update(1.3f);

        var run = _tracks.AddAnimation(0, "Run", true, delay: 0, false, false)!;
        var attack = _tracks.AddAnimation(0, "Attack", false, delay: 0.25f, false, false)!;

        // At 1.3 s Idle is in its second pass, which ends at 2 s; the Idle to Run mix of 0.4 s is
        // taken off so that the mix finishes with the pass.
        Assert.Equal(2f - 0.4f, run.Delay, 5);
        // A delay above 0 is kept as given. It counts from the start of Run, the entry before it,
        // not from now.
        Assert.Equal(0.25f, attack.Delay);
        Assert.Same(attack, run.Next);
        Assert.Same(run, idle.Next);
    }

    [Fact]
    public void On_an_empty_track_an_added_entry_starts_after_its_delay_and_poses_nothing_before()
    {
        var run = _tracks.AddAnimation(0, "Run", true, delay: 0.5f, false, false)!;
        // The start notice comes at once, although the entry still waits for its delay.
        Assert.Equal(["start Run"], _log.Take());
        var skeleton = new Skeleton(_data);

        _tracks.Update(0.3f);
        _tracks.Apply(skeleton);
        Assert.Equal(0f, run.TrackTime);
        Assert.Equal(2f, skeleton.FindBone("hip")!.X);

        _tracks.Update(0.3f);
        _tracks.Apply(skeleton);
        // 0.6 s have passed and 0.5 s of them were the delay. At 0.1 s Run has moved a fifth of
        // its 10 units, so x is 2 + 2.
        Assert.Equal(0.1f, run.TrackTime, 5);
        Assert.Equal(2 + 2f, skeleton.FindBone("hip")!.X, 4);
    }

    [Fact]
    public void A_loop_completes_each_pass_and_a_one_shot_once_holding_its_last_frame()
    {
        var idle = _tracks.SetAnimation(0, "Idle", true, false);
        var attack = _tracks.SetAnimation(1, "Attack", false, false);
        _log.Take();

        _tracks.Update(0.6f);
        _tracks.Update(0.6f);
        // Idle stands at 3.7 s after this, so it has finished three passes, two of them in this
        // single update, and is 0.7 s into the fourth. Attack ended at 1 s and must not complete
        // again.
        _tracks.Update(2.5f);

        Assert.Equal(3, _log.Lines.Count(l => l == "complete Idle"));
        Assert.Equal(1, _log.Lines.Count(l => l == "complete Attack"));
        Assert.True(attack.IsComplete);
        Assert.Equal(1f, attack.AnimationTime);
        Assert.Equal(0.7f, idle.AnimationTime, 4);
    }

    [Fact]
    public void Events_fire_in_time_order_also_across_a_loops_wrap()
    {
        _tracks.SetAnimation(0, "Attack", true, false);
        _log.Take();

        _tracks.Update(0.7f);
        Assert.Equal(["event hit@0.25 Attack"], _log.Take());

        _tracks.Update(0.7f);
        // The update goes from 0.7 to 1.4 s: the rest of the first pass, its completion, then the
        // start of the second pass, where 1.25 s is the event at 0.25.
        Assert.Equal(["event hit@0.75 Attack", "complete Attack", "event hit@0.25 Attack"], _log.Take());
    }

    [Fact]
    public void A_loop_far_shorter_than_the_update_raises_a_bounded_number_of_passes_and_the_frame_goes_on()
    {
        // Loads fine; without a bound, one update queued a notice for each of its 5e29 passes.
        var data = SkeletonData.FromJson("""
            { "bones": [ { "name": "root" } ], "events": { "tick": { } },
              "animations": { "Buzz": { "duration": 1e-30, "events": [ { "time": 0, "name": "tick" } ] } } }
            """);
        var tracks = new SkeletonTracks(data);
        var log = new TrackLog(tracks);
        var buzz = tracks.SetAnimation(0, "Buzz", loop: true);

        tracks.Update(0.5f);

        // The limit applies to the notices only; the track time still moves by the whole update.
        Assert.Equal(0.5f, buzz.TrackTime);
        var notices = log.Take();
        Assert.InRange(notices.Count(n => n == "complete Buzz"), 1, 1000);
        // The last pass is begun but not completed, so its event at time 0 comes after the final
        // completion.
        Assert.Equal("event tick@0 Buzz", notices[^1]);
    }

    [Fact]
    public void Higher_tracks_win_where_they_key_the_same_property()
    {
        _tracks.SetAnimation(0, "Idle", true, false);
        _tracks.SetAnimation(1, "Attack", false, false);
        _tracks.Update(0.5f);
        var skeleton = new Skeleton(_data);

        _tracks.Apply(skeleton);

        // At 0.5 s Idle alone gives 45° and Attack -20°. The higher track replaces the value;
        // adding the two would give 25°.
        Assert.Equal(-20f, skeleton.FindBone("hip")!.Rotation, 3);
    }

    [Fact]
    public void Clearing_ends_the_current_the_mixing_and_the_queued_entries()
    {
        _tracks.SetAnimation(0, "Idle", true, false);
        _tracks.Update(0.1f);
        _tracks.SetAnimation(0, "Run", true, false);
        _tracks.AddAnimation(0, "Attack", false, 0, false, false);
        _tracks.SetAnimation(1, "Blink", false, false);
        _log.Take();

        _tracks.ClearTrack(0);
        // The queued entry ends first, then the one mixing out, then the current one.
        Assert.Equal(["end Attack", "end Idle", "end Run"], _log.Take());
        Assert.Null(_tracks.GetCurrent(0));

        _tracks.ClearTracks();
        Assert.Equal(["end Blink"], _log.Take());
        // Clearing a track that was never used is allowed and raises nothing.
        _tracks.ClearTrack(5);
        Assert.Empty(_log.Take());
    }

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, true)]
    public void CheckSameLast_skips_a_one_shot_behind_a_one_shot_of_the_same_name(bool requestLoops, bool lastLoops, bool checkSameLast, bool queued)
    {
        var first = _tracks.SetAnimation(1, "Attack", lastLoops, false);
        // This call checks exactly when the next one does not, so every row tests the check once:
        // here against the first entry, or below against the entry queued here. Only the first row
        // has a one-shot behind a one-shot, and there the second request is dropped. In the other
        // rows one side loops, so both requests are queued.
        _tracks.AddAnimation(1, "Attack", requestLoops, 0, false, !checkSameLast);
        var again = _tracks.AddAnimation(1, "Attack", requestLoops, 0, false, checkSameLast);

        Assert.Equal(queued, again is not null);
        Assert.Equal(queued, first.Next?.Next is not null);
    }

    [Fact]
    public void CheckSameLast_compares_with_the_last_queued_entry_not_the_current_one()
    {
        _tracks.SetAnimation(1, "Attack", false, false);
        _tracks.AddAnimation(1, "Run", false, 0, false, false);

        // The last entry is Run, so Attack is accepted although the current entry is Attack too.
        // That makes Attack the last entry, and the same request is refused on the next line.
        Assert.NotNull(_tracks.AddAnimation(1, "Attack", false, 0, false, checkSameLast: true));
        Assert.Null(_tracks.AddAnimation(1, "Attack", false, 0, false, checkSameLast: true));
    }

    [Fact]
    public void A_synchronised_loop_starts_at_the_clocks_phase_and_everything_else_at_zero()
    {
        var clock = new SetClock { Seconds = 7.3f };
        _tracks.Clock = clock;

        Assert.Equal(7.3f, _tracks.GetCurTime());
        // The phase is the clock time modulo the duration: 7.3 fmod 1 = 0.3. A loop without
        // isSyncPlay and a one-shot with it both start at 0.
        Assert.Equal(0.3f, _tracks.SetAnimation(0, "Idle", true, isSyncPlay: true).TrackTime, 4);
        Assert.Equal(0f, _tracks.SetAnimation(1, "Idle", true, isSyncPlay: false).TrackTime);
        Assert.Equal(0f, _tracks.SetAnimation(2, "Attack", false, isSyncPlay: true).TrackTime);

        // Queued, it takes the phase on becoming current: 7.6 s fmod 0.5 s = 0.1 s.
        var run = _tracks.AddAnimation(2, "Run", true, delay: 0.5f, isSyncPlay: true, false)!;
        clock.Seconds = 7.6f;
        _tracks.Update(0.6f);
        Assert.Same(run, _tracks.GetCurrent(2));
        Assert.Equal(0.1f, run.TrackTime, 4);
    }

    [Fact]
    public void GetCurrentTrack_is_null_with_nothing_playing()
    {
        Assert.Null(_tracks.GetCurrentTrack());
        var attack = _tracks.SetAnimation(0, "Attack", false, false);
        _tracks.Update(1.5f);
        // An entry counts as finished only when the last update began at or past its end. The
        // first update began at 0, so a second is needed, even though the animation was already
        // over. GetCurrent still returns the entry afterwards.
        _tracks.Update(0.1f);
        Assert.Null(_tracks.GetCurrentTrack());
        Assert.Same(attack, _tracks.GetCurrent(0));
    }

    [Fact]
    public void GetCurrentTrack_skips_finished_one_shots_for_a_higher_loop()
    {
        _tracks.SetAnimation(0, "Attack", false, false);
        var idle = _tracks.SetAnimation(1, "Idle", true, false);
        _tracks.Update(1.2f);
        // Attack is at 1.2 s, but this update began at 0, so it is still reported. The next one
        // begins at 1.2 and lets the loop on track 1 through.
        Assert.Same(_tracks.GetCurrent(0), _tracks.GetCurrentTrack());

        _tracks.Update(0.1f);
        Assert.Same(idle, _tracks.GetCurrentTrack());
    }

    [Fact]
    public void GetCurrentTrack_keeps_an_entry_until_its_queued_next_is_due()
    {
        var attack = _tracks.SetAnimation(0, "Attack", false, false);
        var idle = _tracks.SetAnimation(1, "Idle", true, false);
        _tracks.Update(0.5f);
        _tracks.AddAnimation(0, "Run", false, delay: 0.6f, false, false);
        // The only update so far began at 0, before the delay of 0.6, so Run is not yet due and
        // Attack is kept.
        Assert.Same(attack, _tracks.GetCurrentTrack());

        var other = new SkeletonTracks(_data);
        other.SetAnimation(0, "Attack", false, false);
        var loop = other.SetAnimation(1, "Idle", true, false);
        other.Update(0.5f);
        other.Update(0.2f);
        // The last update began at 0.5, past the delay: due, though it switches only at the next update.
        other.AddAnimation(0, "Run", false, delay: 0.4f, false, false);
        Assert.Same(loop, other.GetCurrentTrack());
        Assert.NotSame(idle, loop);
    }

    [Fact]
    public void GetCurrentTrack_keeps_a_finished_one_shot_while_it_mixes_from_an_earlier_entry()
    {
        _tracks.SetAnimation(0, "Idle", true, false);
        _tracks.Update(0.1f);
        var blink = _tracks.SetAnimation(0, "Blink", false, false);
        // Speeds up the entry but not its mix: two updates of 0.05 s play 2 s of Blink, yet only
        // 0.1 s of the 0.2 s mix have passed. That gives a finished one-shot which is still
        // mixing.
        blink.TimeScale = 20;
        _tracks.Update(0.05f);
        _tracks.Update(0.05f);

        Assert.True(blink.TrackLast >= blink.AnimationEnd);
        Assert.NotNull(blink.MixingFrom);
        Assert.Same(blink, _tracks.GetCurrentTrack());
    }

    [Fact]
    public void An_unknown_animation_name_is_an_error_for_the_caller()
    {
        var set = Assert.Throws<ArgumentException>(() => _tracks.SetAnimation(0, "Fly", true, false));
        var add = Assert.Throws<ArgumentException>(() => _tracks.AddAnimation(0, "Fly", true, 0, false, false));

        Assert.Contains("'Fly'", set.Message);
        Assert.Contains("'Fly'", add.Message);
        // The failed calls must not leave a half-made entry on the track.
        Assert.Null(_tracks.GetCurrent(0));
    }

    // Before, a huge index grew the track list to that length (int.MaxValue: out of memory).
    [Theory]
    [InlineData(-1)]
    [InlineData(SkeletonTracks.MaxTracks)]
    [InlineData(int.MaxValue)]
    public void A_track_index_outside_0_to_the_track_limit_is_refused_and_changes_nothing(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _tracks.SetAnimation(index, "Idle", true, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => _tracks.AddAnimation(index, "Idle", true, 0, false, false));

        // The index is checked before the track list grows, so a refused call adds no tracks. The
        // highest valid index, MaxTracks - 1, makes the count MaxTracks although the tracks below
        // it are empty.
        Assert.Equal(0, _tracks.TrackCount);
        _tracks.SetAnimation(SkeletonTracks.MaxTracks - 1, "Idle", true, false);
        Assert.Equal(SkeletonTracks.MaxTracks, _tracks.TrackCount);
    }

    [Fact]
    public void Listeners_may_start_animations_from_a_notification()
    {
        // The log was attached in the constructor, before this listener, so "complete Attack" is
        // written before the "start Run" that the listener causes.
        _tracks.Complete += e =>
        {
            if (e.Animation.Name == "Attack")
                _tracks.SetAnimation(1, "Run", true, false);
        };
        _tracks.SetAnimation(1, "Attack", false, false);

        _tracks.Update(1.1f);
        var run = _tracks.GetCurrent(1)!;
        Assert.Equal("Run", run.Animation.Name);
        Assert.Equal("Attack", run.MixingFrom?.Animation.Name);

        // 0.3 s is longer than the 0.2 s mix, so Attack ends here. It completed before being
        // replaced and must not complete a second time while mixing out.
        _tracks.Update(0.3f);
        Assert.Equal(["start Attack", "complete Attack", "start Run", "end Attack"], _log.Lines.Where(l => !l.StartsWith("event", StringComparison.Ordinal)));
    }

    [Fact]
    public void Starting_queuing_and_playing_allocate_nothing_once_the_pool_is_warm()
    {
        var skeleton = new Skeleton(_data);
        var tracks = new SkeletonTracks(_data);
        var heard = 0;
        tracks.Event += (_, _) => heard++;
        tracks.Complete += _ => heard++;

        var bytes = SteadyAllocation.LeastPerWindow(i =>
        {
            // Taking turns covers both kinds of change: Idle to Run mixes for 0.4 s, while Run to
            // Idle has no mix and ends the old entry at once.
            tracks.SetAnimation(0, (i & 1) == 0 ? "Idle" : "Run", true, false);
            // The check keeps the queue from growing: a further one-shot Attack behind the first
            // is skipped, so the number of entries in use stays bounded.
            tracks.AddAnimation(1, "Attack", false, 0, false, checkSameLast: true);
            tracks.Update(0.3f);
            tracks.Apply(skeleton);
        });

        Assert.Equal(0, bytes);
        // Makes sure that listeners were really called, so the result of 0 bytes is not due to
        // notices that never went out.
        Assert.True(heard > 0);
    }
}
