/*
 * Follows the stored difficulty into the fighters' brains. The first test writes the choice into a
 * temp store, then builds a headless match on that directory and compares each AIController with
 * Difficulty.ValuesOf; the second pins what the three settings hold. PersistenData is static, so
 * the collection keeps these tests from running beside others that use it.
 */
using Ragline.Control;
using Ragline.Hosting;
using Ragline.Match;
using Ragline.Progress;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Match;

[Collection(PersistenDataCollection.Name)]
public sealed class DifficultyTests
{
    /// <summary>
    /// Letter case is ignored, and an unknown word such as "nightmare" plays as Normal.
    /// </summary>
    [Theory]
    [InlineData("easy", "Easy")]
    [InlineData("Normal", "Normal")]
    [InlineData("HARD", "Hard")]
    [InlineData("nightmare", "Normal")]
    public void The_stored_choice_reaches_every_opponent_and_the_players_brain_stays_normal(string stored, string plays)
    {
        using var store = new TempStore();
        PersistenData.SetString(Difficulty.Key, stored);
        using var rig = HeadlessRig.Create(new HeadlessRigOptions { Seed = 1, DataDir = store.Dir, Game = HeadlessMatch.Setup(2) });
        var game = rig.Game;
        rig.RunFrames(3);
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        rig.RunFrame();
        var want = Difficulty.ValuesOf(plays);
        Assert.Equal(plays, Difficulty.Current);
        // Seat 0 is the player's and is left out here; its brain must hold the Normal values
        // whatever is stored.
        for (int i = 1; i < Game.PlayerCount; i++)
        {
            var ai = game.players[i]!.GetComponent<AIController>()!;
            Assert.Equal(want, ai.values);
            Assert.Equal(want.followMostDamage, ai.followMostDamage);
        }
        Assert.Equal(DifficultyValues.Normal, game.players[0]!.GetComponent<AIController>()!.values);
    }

    [Fact]
    public void Normal_in_content_is_the_brain_as_designed_and_easy_and_hard_lean_their_way()
    {
        var normal = Difficulty.ValuesOf("Normal");
        Assert.Same(normal, DifficultyValues.Normal);
        // the brain as designed: no aim error, no waits, any weapon, the player as likely as anyone, kept targets
        Assert.Equal((0f, 0f, 0f, 1000f, false, 0f, 1f, false, 0f),
            (normal.aimError, normal.reactionDelay, normal.attackInterval, normal.weaponReach, normal.followMostDamage, normal.aimHeight, normal.playerTargetWeight, normal.redrawTarget, normal.aimLead));
        var easy = Difficulty.ValuesOf("Easy");
        var hard = Difficulty.ValuesOf("Hard");
        // Only the direction is pinned, so the numbers can be tuned as long as easy opponents pick
        // the player less often than Normal's weight of 1 and hard ones more often.
        Assert.True(easy.playerTargetWeight < 1 && easy.aimError > 0 && easy.attackInterval > 0);
        Assert.True(hard.playerTargetWeight > 1 && hard.redrawTarget);
    }
}
