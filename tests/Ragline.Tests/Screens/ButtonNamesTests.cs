using Ragline.Progress;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Scripts click buttons by node name: each name must lead to a clickable button on its screen.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class ButtonNamesTests : IDisposable
{
    readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(null, new[] { "bt_collect", "bt_collect_x2" })]
    [InlineData("", new[] { "bt_play", "bt_shop", "bt_missions", "bt_options" })]
    [InlineData("bt_options", new[] { "bt_sound", "bt_music", "bt_language", "bt_options_close" })]
    [InlineData("bt_missions", new[] { "bt_missions_close" })]
    [InlineData("bt_shop", new[] { "bt_shop_close" })]
    // jump and attack come up with the first touch (HudLayoutTests holds them to the same rule there)
    [InlineData("bt_play", new[] { "bt_pause" })]
    public void Every_named_button_is_on_top_where_it_is_shown(string? open, string[] names)
    {
        if (open != null) PersistenData.SaveRewardProgress(0);
        f.Build();
        f.Frames(120);
        if (!string.IsNullOrEmpty(open)) f.Click(open);
        f.Frames(40);
        foreach (var name in names)
        {
            var b = f.Ui.FindButton(name);
            Assert.True(b != null, $"{name} is shown");
            Assert.True(b!.Interactable, $"{name} can be pressed");
            // a press at its centre reaches it, not something drawn over it
            Assert.Same(b, f.Ui.HitTest(b.ScreenRect.Center));
        }
    }
}
