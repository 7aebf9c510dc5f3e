/*
 * Runs two KCP endpoints, A and B, against each other and checks delivery, resending, window
 * handling and the bytes on the wire. Tests queue messages with Send, then step the link, which
 * moves the virtual clock and carries datagrams subject to the fault plan or the Drop filter. The
 * link logs datagrams in Sent, dropped ones included, and the tests decode that log to see when
 * and what each side transmitted. Clock and faults are set by start and seed, so timings can be
 * compared exactly.
 */
using GameEngine.Tests.support;
using static GameEngine.Tests.support.KcpWireSegment;

namespace GameEngine.Tests.net.kcp;

/// <summary>Two instances over an in-memory link with a virtual clock and a seeded fault plan.</summary>
public sealed class KcpLinkTests
{
    private static byte[] Message(Random random, int size)
    {
        var bytes = new byte[size];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no time. Callers also
    /// drain received messages inside it, so it runs once per step and may have side effects.
    /// </summary>
    private static void StepUntil(KcpLink link, Func<bool> done, int maxSteps = 20000)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (done())
                return;
            link.Step();
        }
        Assert.Fail($"not done after {maxSteps} steps");
    }

    public static TheoryData<uint, int, double, double, double> Plans => new()
    {
        { 0, 1, 0, 0, 0 },
        { 0, 7, 0.2, 0.1, 0.15 },
        // The clock wraps during the transfer.
        { uint.MaxValue - 3000, 11, 0.1, 0.05, 0.2 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Messages_of_every_size_arrive_once_in_order_and_intact_both_ways(uint start, int seed, double loss, double duplicate, double reorder)
    {
        using var link = new KcpLink(start: start, seed: seed, loss: loss, duplicate: duplicate, reorder: reorder);
        var random = new Random(seed);
        // The sizes surround the limits: a segment carries 1000 bytes, so 1001 needs two, and
        // 64000 fills the 64 segments a message may have.
        int[] sizes = [1, 2, 999, 1000, 1001, 4321, 63999, 64000, 17, 1];
        var toB = sizes.Select(size => Message(random, size)).ToList();
        var toA = sizes.Reverse().Select(size => Message(random, size)).ToList();
        foreach (var message in toB)
            Assert.Equal(0, link.A.Send(message));
        foreach (var message in toA)
            Assert.Equal(0, link.B.Send(message));

        var atB = new List<byte[]>();
        var atA = new List<byte[]>();
        StepUntil(link, () =>
        {
            atB.AddRange(KcpLink.Receive(link.B));
            atA.AddRange(KcpLink.Receive(link.A));
            // Waiting for WaitSnd to reach 0 lets the acknowledgements arrive too. With >= a
            // surplus message ends the wait and then fails the comparison.
            return atB.Count >= toB.Count && atA.Count >= toA.Count && link.A.WaitSnd == 0 && link.B.WaitSnd == 0;
        });

        Assert.Equal(toB, atB);
        Assert.Equal(toA, atA);
        AssertLayout(link);
    }

    [Theory]
    [InlineData(64001)]
    [InlineData(0)]
    public void A_message_that_cannot_be_reassembled_or_is_empty_is_refused(int size)
    {
        using var link = new KcpLink();

        Assert.True(link.A.Send(new byte[size]) < 0);
        // A refused message must leave nothing queued, not even its first segments.
        Assert.Equal(0, link.A.WaitSnd);
    }

    [Fact]
    public void A_lost_segment_is_resent_when_its_time_out_runs_out_and_the_time_out_grows_by_half()
    {
        using var link = new KcpLink(start: 1000);
        var pushes = 0;
        // The counter rises only for datagrams from A that hold a push, because && stops earlier
        // otherwise. The first two are dropped and the third gets through.
        link.Drop = (fromA, bytes) => fromA && Decode(bytes).Any(s => s.Cmd == Push) && ++pushes <= 2;

        link.A.Send("lost"u8);
        StepUntil(link, () => KcpLink.Receive(link.B).Count == 1);

        var sendTimes = PushTimes(link, sn: 0);
        // The first time-out is the initial 200 ms; without round-trip samples no-delay mode grows it to 300.
        Assert.Equal([1020u, 1220u, 1520u], sendTimes);
    }

    [Fact]
    public void A_segment_two_later_segments_overtook_is_resent_before_its_time_out()
    {
        using var link = new KcpLink(start: 1000);
        // Matching the time stamp 1020 drops only the first transmission of segment 0; its resend
        // carries a later stamp and passes.
        link.Drop = (fromA, bytes) => fromA && Decode(bytes).Any(s => s.Cmd == Push && s.Sn == 0 && s.Ts == 1020);

        for (var i = 0; i < 4; i++)
        {
            // A step after each send spreads the messages out, so later segments can arrive and be
            // acknowledged while segment 0 is missing.
            link.A.Send([(byte)i]);
            link.Step();
        }
        var received = new List<byte[]>();
        StepUntil(link, () => { received.AddRange(KcpLink.Receive(link.B)); return received.Count == 4; });

        var sendTimes = PushTimes(link, sn: 0);
        Assert.Equal(2, sendTimes.Count);
        // The first time-out is 200 ms, so a gap of at most 199 means that the acknowledgements of
        // later segments triggered the resend.
        Assert.InRange(sendTimes[1] - sendTimes[0], 40u, 199u);
        Assert.Equal([[0], [1], [2], [3]], received);
    }

    [Fact]
    public void A_sender_facing_a_closed_window_probes_it_and_resumes_once_the_receiver_reads()
    {
        using var link = new KcpLink();
        var random = new Random(3);
        var messages = Enumerable.Range(0, 200).Select(_ => Message(random, 10)).ToList();
        foreach (var message in messages)
            link.A.Send(message);

        // B is never read here, so its window fills and closes with part of the 200 messages still
        // waiting at A.
        for (var i = 0; i < 500; i++)
            link.Step();
        // Marks the end of the stall in the log, so that the window announcement looked for below
        // must come after reading began.
        var stalledAt = link.Sent.Count;
        Assert.Contains(link.Sent, d => !d.FromA && Decode(d.Bytes).Any(s => s.Wnd == 0));
        Assert.Contains(link.Sent, d => d.FromA && Decode(d.Bytes).Any(s => s.Cmd == WindowProbe));
        Assert.True(link.A.WaitSnd > 0);

        var received = new List<byte[]>();
        StepUntil(link, () => { received.AddRange(KcpLink.Receive(link.B)); return link.A.WaitSnd == 0 && received.Count == 200; });

        Assert.Equal(messages, received);
        Assert.Contains(link.Sent.Skip(stalledAt), d => !d.FromA && Decode(d.Bytes).Any(s => s.Cmd == WindowTell && s.Wnd > 0));
        AssertLayout(link);
    }

    [Fact]
    public void Check_names_the_next_flush_or_a_due_resend_and_WaitSnd_counts_segments_until_acknowledged()
    {
        using var link = new KcpLink(start: 5000);
        link.Drop = (fromA, bytes) => fromA;
        // Before the first update there is no schedule, so Check returns the time it was given: an
        // update is due now.
        Assert.Equal(123u, link.A.Check(123));

        link.A.Send(new byte[2500]);
        // 2500 bytes split into 1000 + 1000 + 500. The count stays at 3 after sending, because
        // nothing from A arrives and so nothing is acknowledged.
        Assert.Equal(3, link.A.WaitSnd);
        link.Step();
        // Flushes are 20 ms apart. The one after 5020 falls at 5040, whichever moment before it is
        // asked about.
        Assert.Equal(5040u, link.A.Check(5020));
        Assert.Equal(5040u, link.A.Check(5031));
        Assert.Equal(5040u, link.A.Check(5040));
        Assert.Equal(3, link.A.WaitSnd);
        // Past the resend time without an update, the update is due at once.
        Assert.Equal(5300u, link.A.Check(5300));

        link.Drop = null;
        StepUntil(link, () => link.A.WaitSnd == 0);
        Assert.Single(KcpLink.Receive(link.B));
    }

    /// <summary>
    /// Lists when A transmitted a segment, resends and dropped copies included, in the order of the
    /// log.
    /// </summary>
    private static List<uint> PushTimes(KcpLink link, uint sn) =>
        link.Sent.Where(d => d.FromA).SelectMany(d => Decode(d.Bytes).Where(s => s.Cmd == Push && s.Sn == sn).Select(_ => d.Time)).ToList();

    /// <summary>Reads every datagram by the published layout and checks what each field must say.</summary>
    private static void AssertLayout(KcpLink link)
    {
        // Index 0 is A and 1 is B. All pushes are gathered first, since the checks after the loop
        // need both sides complete.
        var pushes = new[] { new Dictionary<uint, byte>(), new Dictionary<uint, byte>() };
        var pushStamps = new[] { new HashSet<(uint, uint)>(), new HashSet<(uint, uint)>() };
        var lastUna = new uint?[2];
        foreach (var (fromA, _, bytes) in link.Sent)
        {
            var side = fromA ? 0 : 1;
            foreach (var segment in Decode(bytes))
            {
                Assert.Equal(1001u, segment.Conv);
                Assert.InRange(segment.Cmd, Push, WindowTell);
                Assert.InRange(segment.Wnd, 0, 64);
                if (lastUna[side] is { } previous)
                    Assert.True(unchecked((int)(segment.Una - previous)) >= 0, "una went back");
                lastUna[side] = segment.Una;
                if (segment.Cmd == Push)
                {
                    Assert.InRange(segment.Len, 1u, 1000u);
                    pushes[side][segment.Sn] = segment.Frg;
                    pushStamps[side].Add((segment.Sn, segment.Ts));
                }
                else
                    Assert.Equal(0u, segment.Len);
            }
        }
        for (var side = 0; side < 2; side++)
        {
            foreach (var (sn, frg) in pushes[side])
            {
                // Fragment numbers count down to 0 within a message, so three segments carry 2, 1,
                // 0 under consecutive sequence numbers.
                if (frg > 0)
                    Assert.Equal(frg - 1, pushes[side][sn + 1]);
            }
            // Picks the datagrams of the opposite side: an acknowledgement must echo the number
            // and time stamp of a push that this side really sent.
            foreach (var (fromA, _, bytes) in link.Sent.Where(d => (d.FromA ? 1 : 0) == side))
            {
                foreach (var ack in Decode(bytes).Where(s => s.Cmd == Ack))
                    Assert.Contains((ack.Sn, ack.Ts), pushStamps[side]);
            }
        }
    }
}
