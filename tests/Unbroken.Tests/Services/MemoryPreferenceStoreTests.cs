/*
 * Checks that the in-memory store keeps texts and numbers under separate types, so asking for a
 * key as the other type gives the default.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class MemoryPreferenceStoreTests
{
    [Fact]
    public void HoldsTextsAndNumbersApartWithDefaults()
    {
        var store = new MemoryPreferenceStore();
        Assert.Equal("d", store.GetString("MUSIC_ON", "d"));
        Assert.Equal(7, store.GetInt("CURRENT_MISSION", 7));
        Assert.Equal(0, store.WriteCount);

        store.SetString("MUSIC_ON", "False");
        store.SetInt("CURRENT_MISSION", 25);
        // Repeating the same value still counts as a write, giving one text plus two numbers, 3 in
        // all.
        store.SetInt("CURRENT_MISSION", 25);

        Assert.Equal("False", store.GetString("MUSIC_ON", "d"));
        Assert.Equal(25, store.GetInt("CURRENT_MISSION", 7));
        Assert.Equal(7, store.GetInt("MUSIC_ON", 7));
        Assert.Equal("d", store.GetString("CURRENT_MISSION", "d"));
        Assert.Equal(3, store.WriteCount);
    }
}
