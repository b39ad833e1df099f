/*
 * Checks expiry, replacement, one-time reads and categories of the static MemCached. The clock is
 * replaced by one that returns _now, so tests move time by changing that field; cache and clock
 * are reset around each test.
 */
using Lodestar;
using Lodestar.Utilities;

namespace Vinedash.Game.Tests.Data;

public class MemCachedTests : IDisposable
{
    /// <summary>
    /// Starts 200 ms into a second so that the first test can stay within that second.
    /// </summary>
    private DateTime _now = new(2024, 5, 1, 12, 0, 0, 200);

    public MemCachedTests()
    {
        MemCached.Reset();
        DateTimeUtil.Now = () => _now;
    }

    public void Dispose()
    {
        MemCached.Reset();
        DateTimeUtil.Now = () => DateTime.Now;
    }

    [Fact]
    public void EntryIsValidUntilTheEndOfItsExpirySecond()
    {
        MemCached.Set("k", "v", 0L);
        // Lifespan 0 ends with second 12:00:00: at .900 the entry is still there, at 12:00:01.900
        // it is gone, and the failed read also removes it.
        _now = _now.AddMilliseconds(700);
        Assert.Equal("v", MemCached.Get<string>("k"));
        _now = _now.AddSeconds(1);
        Assert.Null(MemCached.Get<string>("k"));
        Assert.Equal(0, MemCached.Count);
    }

    [Fact]
    public void SetReplacesRemoveReadsOnceAndCategoriesClear()
    {
        MemCached.Set("k", "old", 5L, "a");
        MemCached.Set("k", 7, "b");
        Assert.Equal(7, MemCached.Get<int>("k"));
        Assert.Throws<InvalidCastException>(() => MemCached.Get<string>("k"));

        Assert.Equal(7, MemCached.Get<int>("k", isRemove: true));
        Assert.Equal(0, MemCached.Get<int>("k"));

        MemCached.Set("x", "1", "cat");
        MemCached.Set("y", "2", 100L);
        MemCached.Set("", "ignored", 1L);
        MemCached.Set("z", null, 1L);
        // A null category clears entries stored without one, so "x" stays until its own category
        // is cleared.
        MemCached.Clear(null);
        Assert.Equal("1", MemCached.Get<string>("x"));
        Assert.Null(MemCached.Get<string>("y"));
        MemCached.Clear("cat");
        Assert.Equal(0, MemCached.Count);
    }

    [Fact]
    public void EntriesWithoutLifespanLastPracticallyForever()
    {
        MemCached.Set("k", "v", (string)null);
        _now = _now.AddYears(50);
        Assert.Equal("v", MemCached.Get<string>("k"));
    }
}
