using System.Diagnostics;
using Ragline.Platform.Net;
using Ragline.Stickman;

namespace Ragline.Online;

/// <summary>
/// One machine's side of an online match: builds the match when the host starts it, then runs every lockstep
/// frame that is due (paced: 60 a wall-clock second; unpaced: as fast as the inputs come) and ready, handing
/// in this seat's intent for the frame the delay puts it in, and reports the state hash every 60 frames and at
/// the end. It counts what the measurements need: frames waited for, bytes, the time the lockstep costs.
/// </summary>
public sealed class OnlinePeer(LockstepSession session, Func<OnlineSetup, OnlineMatch> build)
{
    public const int HashEvery = 60;
    /// <summary>A seat is shown as waited for after this long without its input.</summary>
    public const double WaitingShownSeconds = 0.5;

    readonly uint[] inputs = new uint[OnlineSetup.Seats];
    long goAt, stalledSince;
    int stalledAt = -1;

    public LockstepSession Session { get; } = session;
    public OnlineMatch? Match { get; private set; }
    /// <summary>This seat's intent for the next frame it hands in (the match as it stands is given).</summary>
    public Func<OnlineMatch, Intent>? LocalIntent { get; set; }
    public bool Paced { get; set; }
    /// <summary>Frames run in one tick at most (a window keeps drawing while it catches up).</summary>
    public int MostFramesPerTick { get; set; } = int.MaxValue;
    /// <summary>Why the match could not be played (a start this game cannot read), beside the session's own faults.</summary>
    public string? Problem { get; private set; }

    /// <summary>The match ended here and its final hash went to the host.</summary>
    public bool Finished { get; private set; }
    public ulong FinalHash { get; private set; }
    /// <summary>Due frames that had to wait for someone's input (paced runs only).</summary>
    public int Stalls { get; private set; }
    /// <summary>Stopwatch ticks spent on the lockstep (network, bookkeeping, hashes) and on simulating.</summary>
    public long LockstepTicks { get; private set; }
    public long SimTicks { get; private set; }
    /// <summary>When the match began here (Stopwatch ticks; 0 before).</summary>
    public long StartedAt => goAt;

    /// <summary>The seat waited for long enough to say so (-1: none).</summary>
    public int WaitingFor => stalledAt >= 0 && Seconds(Stopwatch.GetTimestamp() - stalledSince) >= WaitingShownSeconds ? Session.WaitingFor() : -1;

    static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    /// <summary>One turn: network in, the frames due, network out. True when a frame ran.</summary>
    public bool Tick()
    {
        long t0 = Stopwatch.GetTimestamp(), sim = 0;
        bool ran = false;
        Session.Poll();
        if (Session.Phase == SessionPhase.Starting && Match == null && Problem == null)
        {
            var setup = OnlineSetup.From(Session.Start!);
            if (setup == null) Problem = "the host's match settings are not ones this game reads";
            else
            {
                long b0 = Stopwatch.GetTimestamp();
                Match = build(setup);
                sim += Stopwatch.GetTimestamp() - b0;
                Session.MarkReady();
            }
        }
        bool counting = Session.Phase == SessionPhase.Running && Match != null && !Finished;
        if (counting)
        {
            long now = Stopwatch.GetTimestamp();
            if (goAt == 0) goAt = now;
            long due = Paced ? (long)(Seconds(now - goAt) * 60.0) + 1 : long.MaxValue;
            int budget = MostFramesPerTick;
            while (Match!.Frame < due && !Finished && budget-- > 0)
            {
                if (!Session.TryFrame(inputs))
                {
                    if (stalledAt != Match.Frame)
                    {
                        stalledAt = Match.Frame; stalledSince = now;
                        if (Paced) { Stalls++; if (Environment.GetEnvironmentVariable("RAGLINE_NET_TRACE") == "1") Platform.Log.Info($"online: frame {Match.Frame} waits for seat {Session.WaitingFor() + 1}"); }
                    }
                    break;
                }
                if (stalledAt == Match.Frame)
                {
                    // the wait is not made up for: a machine whose clock runs ahead of the others' (its start came
                    // sooner) would otherwise wait again every frame; now it waits once and keeps their pace
                    goAt += Stopwatch.GetTimestamp() - stalledSince;
                }
                stalledAt = -1;
                if (Session.LocalSeat >= 0) Session.SubmitLocal(IntentWire.Encode(LocalIntent?.Invoke(Match) ?? Intent.None));
                int mask = 0;
                for (int s = 0; s < OnlineSetup.Seats; s++) if (Match.Setup.Played[s] && Session.ComputerFrom(s) <= Match.Frame) mask |= 1 << s;
                long s0 = Stopwatch.GetTimestamp();
                Match.Step(inputs, mask);
                sim += Stopwatch.GetTimestamp() - s0;
                Session.Advance();
                ran = true;
                if (Match.Over) { FinalHash = Match.Hash; Session.ReportHash(Match.Frame, FinalHash, final: true); Finished = true; }
                else if (Match.Frame % HashEvery == 0) Session.ReportHash(Match.Frame, Match.Hash);
            }
        }
        Session.Flush();
        if (counting)
        {
            SimTicks += sim;
            LockstepTicks += Stopwatch.GetTimestamp() - t0 - sim;
        }
        return ran;
    }

    /// <summary>The share of a 1/60 s frame the lockstep took, on average over the frames run.</summary>
    public double LockstepShare => Match is { Frame: > 0 } m ? Seconds(LockstepTicks) / m.Frame * 60.0 : 0;
}
