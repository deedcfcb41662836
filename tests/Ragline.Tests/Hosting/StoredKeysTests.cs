using Ragline.Platform.Store;
using Ragline.Progress;

namespace Ragline.Tests.Hosting;

public class StoredKeysTests
{
    [Theory]
    [InlineData("Sound", "0", StoredKind.Int, "0")]
    [InlineData("UserCoin", "1200", StoredKind.Int, "1200")]
    [InlineData("DailyMissionProgress2", "12.5", StoredKind.Float, "12.5")]
    [InlineData("DailyRewardDay", "2026:12:22:3", StoredKind.String, "2026:12:22:3")]
    [InlineData("Weapon3", "1", StoredKind.Int, "1")]
    [InlineData("WeaponX", "1", StoredKind.Int, "1")]      // not a per-id key: guessed, an int
    [InlineData("SomethingNew", "0.25", StoredKind.Float, "0.25")]
    [InlineData("SomethingElse", "hello", StoredKind.String, "hello")]
    public void ValuesAreWrittenWithTheirKeysType(string key, string value, StoredKind kind, string printed)
    {
        using var store = PreferencesStore.OpenInMemory();
        Assert.Equal("", StoredKeys.Set(store, key, value));
        Assert.True(store.TryGetRaw(key, out var k, out _));
        Assert.Equal(kind, k);
        Assert.Equal(printed, StoredKeys.Get(store, key));
    }

    [Fact]
    public void AValueOfTheWrongTypeIsRefusedAndAnAbsentKeyPrintsEmpty()
    {
        using var store = PreferencesStore.OpenInMemory();
        Assert.NotEqual("", StoredKeys.Set(store, "UserCoin", "lots"));
        Assert.Equal("", StoredKeys.Get(store, "UserCoin"));
    }
}
