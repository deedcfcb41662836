/*
 * Follows the host's difficulty from OnlineSetup through the start message and through a recorded
 * replay, then into the computer fighters of a running match. Both encodings must give back the
 * same difficulty, rounds and end frame, and must refuse a difficulty byte that is not known. The
 * match test sets the static Difficulty.Current, and the class belongs to a shared xUnit
 * collection, whose tests do not run in parallel with each other.
 */
using Ragline.Control;
using Ragline.Online;
using Ragline.Platform.Net;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Net;

/// <summary>The host's difficulty in the start message and the replay, and the computer seats playing at it.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class OnlineDifficultyTests
{
    static OnlineSetup Setup(string difficulty) => new()
    {
        Seed = 7, Played = new[] { true, true, false, false }, Names = new[] { "Ana", "Bo", "", "" }, Rounds = 2, EndFrame = 600, Difficulty = difficulty,
    };

    static LockstepStart StartWith(byte[] settings) => new()
    {
        Seed = 7, Delay = InputDelay.Least, Played = new[] { true, true, false, false }, Names = new[] { "Ana", "Bo", "", "" }, Settings = settings, LocalSeat = 1,
    };

    [Theory]
    [InlineData("Easy")]
    [InlineData("Normal")]
    [InlineData("Hard")]
    public void The_hosts_difficulty_travels_in_the_start_and_in_the_replay(string difficulty)
    {
        var sent = Setup(difficulty);
        var read = OnlineSetup.From(StartWith(sent.Settings()));
        Assert.NotNull(read);
        Assert.Equal((difficulty, 2, 600), (read!.Difficulty, read.Rounds, read.EndFrame));
        var record = new OnlineRecord(sent).ToReplay();
        // The seed is handed over separately because ReadSetup takes it as an argument beside the
        // frame bytes.
        var again = OnlineRecord.ReadSetup(record.Seed, record.Frames, out _, out var problem);
        Assert.True(again != null, problem);
        Assert.Equal((difficulty, 2, 600), (again!.Difficulty, again.Rounds, again.EndFrame));
    }

    /// <summary>
    /// Valid settings take six bytes: rounds, four of end frame, one of difficulty. The last row
    /// has seven, so a surplus byte is refused as well as a missing one.
    /// </summary>
    [Theory]
    // a difficulty this game does not know, and the old settings without one
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 3 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 255 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 1, 0 })]
    public void Settings_with_a_difficulty_the_game_does_not_know_are_refused(byte[] settings)
    {
        Assert.Null(OnlineSetup.From(StartWith(settings)));
    }

    [Fact]
    public void A_replay_naming_an_unknown_difficulty_is_damaged()
    {
        var data = new OnlineRecord(Setup("Hard")).ToReplay().Frames;
        data[5] = 9;   // rounds, four bytes of end frame, then the difficulty
        Assert.Null(OnlineRecord.ReadSetup(7, data, out _, out var problem));
        Assert.Contains("impossible", problem);
    }

    [Theory]
    [InlineData("Easy")]
    [InlineData("Hard")]
    public void The_computer_seats_and_a_seat_it_takes_over_play_the_people_at_the_hosts_difficulty(string difficulty)
    {
        using var store = new TempStore();
        // what this machine stored does not count: the match plays the host's choice
        Difficulty.Current = "Normal";
        using var match = OnlineMatch.Headless(Setup(difficulty), Path.Combine(store.Dir, "match"));
        Span<uint> inputs = stackalloc uint[OnlineSetup.Seats];
        // The second argument is a bit mask of seats. Frames 0 to 2 pass 0, then frames 3 and 4
        // pass 0b10, which hands seat 1 to the computer while seat 0 stays with its person.
        for (int f = 0; f < 5; f++) match.Step(inputs, f < 3 ? 0 : 0b10);
        var want = Difficulty.ValuesOf(difficulty);
        var people = new[] { match.Versus.Fighter(0), match.Versus.Fighter(1) };
        foreach (int seat in new[] { 1, 2, 3 })
        {
            var ai = match.Versus.Fighter(seat)!.GetComponent<AIController>()!;
            Assert.True(ai.Enabled, $"seat {seat + 1} is the computer's");
            // The check is by reference, so the fighter must hold the very object ValuesOf
            // returns. No row uses Normal, so a match that read Difficulty.Current would fail
            // here.
            Assert.Same(want, ai.values);
            // The list stays both people's fighters even for seat 1, whose own fighter is in it
            // after the takeover.
            Assert.Equal(people, ai.people);
        }
        Assert.False(match.Versus.Fighter(0)!.GetComponent<AIController>()!.Enabled);
    }
}
