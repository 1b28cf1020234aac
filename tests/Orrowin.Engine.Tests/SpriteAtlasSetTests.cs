/*
 * Checks that SpriteAtlasSet drops the index of a level once another is chosen, and can load it
 * again. The constructor writes two levels, each with one page and one sprite, and settings that
 * make "mid" the default. The test watches the first index through a weak reference while it
 * switches to "high" and back.
 */
using System.Runtime.CompilerServices;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

/// <summary>The atlas levels of a content folder: the level in use is the only index held.</summary>
public sealed class SpriteAtlasSetTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-atlas-set-" + Guid.NewGuid().ToString("N"));

    public SpriteAtlasSetTests()
    {
        foreach (string level in new[] { "high", "mid" })
        {
            Directory.CreateDirectory(Path.Combine(m_root, level));
            File.WriteAllText(Path.Combine(m_root, level, SpriteAtlas.IndexFileName),
                "{\"level\":\"" + level + "\",\"scale\":1,\"pages\":[{\"atlas\":\"objects\",\"file\":\"objects_0.png\",\"width\":64,\"height\":64}]," +
                "\"sprites\":{\"coin\":{\"page\":0,\"x\":0,\"y\":0,\"w\":32,\"h\":32,\"pivotX\":0.5,\"pivotY\":0.5,\"unitW\":64,\"unitH\":64}}}");
        }
        File.WriteAllText(Path.Combine(m_root, SpriteAtlasSet.SettingsFileName), "{\"defaultResolution\":\"mid\"}");
    }

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    [Fact]
    public void Switching_the_level_lets_the_index_of_the_level_left_go_and_a_switch_back_reads_it_again()
    {
        SpriteAtlasSet set = SpriteAtlasSet.Open(m_root)!;
        WeakReference mid = CurrentOf(set);

        Assert.Equal("high", set.SetLevel("high"));
        // The second collection frees what the first left only because a finalizer still had to
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(mid.IsAlive);
        Assert.Equal("mid", set.SetLevel("mid"));
        Assert.True(set.Current.Contains("coin"));
    }

    /// <summary>
    /// Kept out of line so that no temporary in the test's own frame holds the index; inlined, it
    /// could stay alive and fail the check.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CurrentOf(SpriteAtlasSet set)
    {
        Assert.Equal("mid", set.Current.Level);
        return new WeakReference(set.Current);
    }
}
