/*
 * Makes the store's write fail through its `BeforeReplace` hook, then lets it succeed, to check
 * that unsaved values stay marked dirty and the log gets one error, not one per flush.
 */
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests.Storage;

public class PreferenceStoreFailureTests
{
    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_and_retried_until_it_works()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qv-fail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new GameLog();
            var store = new PreferenceStore(log, dir);
            bool broken = true;
            store.BeforeReplace = _ => { if (broken) throw new IOException("disk full"); };
            store.SetInt("Coins", 7);
            for (int i = 0; i < 300; i++) store.FlushIfDirty();
            Assert.Equal(1, log.ErrorCount);
            Assert.True(store.IsDirty);

            broken = false;
            // A retry need not come with every flush; one must succeed within 61 calls.
            for (int i = 0; i < 61; i++) store.FlushIfDirty();
            Assert.False(store.IsDirty);
            // A new store reads the value back from disk.
            Assert.Equal(7, new PreferenceStore(new GameLog(), dir).GetInt("Coins"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
