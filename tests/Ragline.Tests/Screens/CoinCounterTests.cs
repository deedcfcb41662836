using Ragline.Platform;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

[Collection(PersistenDataCollection.Name)]
public sealed class CoinCounterTests : IDisposable
{
    readonly TempStore store = new();
    readonly Scene scene = new(seed: 3);
    readonly FrameLoop loop;
    readonly ShopCoinUI coin;

    public CoinCounterTests()
    {
        loop = new FrameLoop(scene);
        coin = scene.CreateNode("Coins").AddComponent(new ShopCoinUI());
    }

    public void Dispose() { scene.Clear(); store.Dispose(); }

    void Frame() => loop.RunFrame(1f / 60f);

    List<int> CountTo(int target)
    {
        var shown = new List<int>();
        for (int i = 0; i < 100 && coin.currentCoinShow != target; i++) { Frame(); shown.Add(coin.currentCoinShow); }
        return shown;
    }

    [Theory]
    [InlineData(0, 1000, 16, 66)]     // steps of 66, the 16th frame lands on the balance
    [InlineData(1000, -300, 15, 980)] // steps of 20 down, exactly 15 frames
    [InlineData(0, 10, 10, 1)]        // a small gain counts one coin per frame
    [InlineData(100, -5, 1, 95)]      // a small spend shows the new balance on the next frame
    public void Counts_to_the_new_balance(int start, int change, int frames, int firstShown)
    {
        PersistenData.Coin = start;
        Frame();
        Assert.Equal(start, coin.currentCoinShow);
        PersistenData.Coin = start + change;
        var shown = CountTo(start + change);
        Assert.Equal(frames, shown.Count);
        Assert.Equal(firstShown, shown[0]);
        Assert.Equal(start + change, shown[^1]);
        // never past the balance on the way
        Assert.All(shown, v => Assert.True(change > 0 ? v <= start + change : v >= start + change));
    }

    [Fact]
    public void A_second_change_while_counting_recomputes_the_step_from_what_is_shown()
    {
        Frame();
        PersistenData.Coin = 1000;
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(330, coin.currentCoinShow);
        PersistenData.Coin = 700;          // -300 while counting
        Assert.Equal((700 - 330) / 15, coin.currentAdd);
        var shown = CountTo(700);
        Assert.Equal(354, shown[0]);
        Assert.Equal(700, shown[^1]);
        Assert.Equal(16, shown.Count);
    }

    // a balance the store changed without an event (a development --set, another writer) used to keep the
    // step of the last small change and crawl a coin a frame: 250 -> 796 took nine seconds
    [Theory]
    [InlineData(250, 796, true)]
    [InlineData(250, 796, false)]
    [InlineData(5000, 120, false)]
    [InlineData(0, 100000, false)]
    public void Any_new_balance_shows_within_a_second_of_frames(int start, int target, bool withEvent)
    {
        PersistenData.Coin = start;
        Frame();
        PersistenData.Coin = start + 3;   // a small change first: its step is the one a crawl would keep
        CountTo(start + 3);
        if (withEvent) PersistenData.Coin = target;
        else PersistenData.SetInt(PersistenData.KeyCoin, target);
        var shown = CountTo(target);
        Assert.Equal(target, coin.currentCoinShow);
        Assert.True(shown.Count <= 60, $"{shown.Count} frames to reach {target}");
    }

    [Fact]
    public void The_label_shows_the_count_as_a_plain_number()
    {
        var label = coin.Node.AddChild("lb").AddComponent(new Ragline.Platform.Ui.Label());
        coin.lbCoin = label;
        PersistenData.Coin = 12345;
        Frame();
        Frame();
        Assert.Equal(coin.currentCoinShow.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.DoesNotContain(",", label.Text);
    }
}
