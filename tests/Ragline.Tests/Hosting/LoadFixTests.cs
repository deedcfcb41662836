/*
 * Guards play against allocation and stale state: the computer player's weapon scan, the coin
 * counter, reused damage labels and the button search. Each test sets up its own scene content
 * through the fixture, then steps frames or repeats a call and compares the result.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;
using Ragline.Tests.Screens;
using Ragline.Weapons;

namespace Ragline.Tests.Hosting;

/// <summary>The faults the load runs found: per-frame growth and allocation in play, and a counter that read the store every frame.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class LoadFixTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no fixture is shared
    /// between them.
    /// </summary>
    readonly MenuFixture f = new();
    Game G => f.Game;

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_brains_weapon_scan_allocates_nothing_however_often_it_runs()
    {
        PersistenData.SaveRewardProgress(0);
        f.Build();
        G.AllowComputer = false;
        f.Frames(1);
        G.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        f.Frames(200);
        var ai = G.players[1]!.GetComponent<AIController>()!;
        // Clears the weapons already lying about, so the one spawned below is the expected target.
        foreach (var old in f.Scene.FindAll<Weapon>()) f.Scene.Destroy(old.Node);
        f.Frames(1);
        var body = G.players[1]!.mainRig!.Position;
        var w = G.SpawnWeapon(0, null, body + new Vector3(0, 0, 2), false, 0)!;
        // Kinematic, so gravity cannot carry it away from its place 2 units from the body.
        w.body!.IsKinematic = true;
        f.Frames(1);
        // Called once before measuring, so that first-use costs stay out of the count.
        Assert.Same(w, ai.GetTargetWeapon());
        // The count covers this thread only, so work on other threads cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Assert.Same(w, ai.GetTargetWeapon());
        // the scan list used to keep every weapon of every earlier scan
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_coin_counter_follows_events_at_once_and_other_writes_within_a_quarter_second()
    {
        var scene = f.Scene;
        var loop = new FrameLoop(scene);
        var coin = scene.CreateNode("Coins").AddComponent(new ShopCoinUI());
        PersistenData.Coin = 100;
        loop.RunFrame(1f / 60f);
        Assert.Equal(100, coin.currentCoinShow);
        PersistenData.Coin = 105;
        loop.RunFrame(1f / 60f);
        Assert.Equal(101, coin.currentCoinShow);   // counting starts on the next frame
        // The first frame showed 101; ten more are ample for the remaining four coins.
        for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
        Assert.Equal(105, coin.currentCoinShow);
        // a development write goes to the store without the event
        PersistenData.SetInt(PersistenData.KeyCoin, 90);
        // One frame more than the reading interval, so a periodic read falls inside the wait
        // wherever the counter stood in its cycle.
        for (int i = 0; i < ShopCoinUI.ReadEveryFrames + 1; i++) loop.RunFrame(1f / 60f);
        Assert.Equal(90, coin.currentCoinShow);
    }

    [Fact]
    public void A_reused_damage_number_starts_fresh_with_its_own_text()
    {
        var show = f.Scene.CreateNode("Damage").AddComponent(new ShowDamage { duration = 1f });
        var loop = new FrameLoop(f.Scene);
        var first = show.Show(12, isCritical: true, Vector2.Zero);
        // 90 frames are 1.5 seconds, past the label's duration of 1 second.
        for (int i = 0; i < 90; i++) loop.RunFrame(1f / 60f);
        Assert.Empty(show.Labels);
        // A plain hit after a critical one, so leftover text, size or fading would show.
        var second = show.Show(7, isCritical: false, Vector2.Zero);
        Assert.Same(first, second);   // the expired label came back
        Assert.Equal("7", second.text);
        Assert.Equal(ShowDamage.NormalSize, second.fontSize);
        Assert.Equal(1f, second.Alpha);
        Assert.Single(show.Labels);
    }

    [Fact]
    public void The_button_list_holds_only_shown_interactable_buttons()
    {
        // One button passes and two fail for different reasons: one is not interactable, the other
        // is active itself but sits under an inactive parent, so the search must respect
        // ancestors.
        var ui = new UiSystem(f.Scene);
        var root = ui.Root;
        Button Add(string name, Node parent) => parent.AddChild(name).AddComponent(new Button());
        var on = Add("on", root);
        var off = Add("off", root); off.Interactable = false;
        var hidden = root.AddChild("hidden");
        Add("inside", hidden);
        hidden.SetActive(false);
        var list = new List<Button>();
        ui.FindButtons(list);
        Assert.Equal(new[] { on }, list);
    }
}
