/*
 * Covers both ends of the clip build: the finished clips must decode and use only sprites the
 * built atlas holds, and bad recipes must be refused. The first test reads the streaming assets
 * and the built atlases, so it needs both in place. The second writes each bad recipe to a
 * temporary folder, runs the builder and looks at its result, its diagnostics and the output
 * folder.
 */
using Orrowin.Art;
using Orrowin.Art.Video;
using Orrowin.Engine.Resources;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.art;

/// <summary>The clips the art build writes among the shipped streaming files, and what it refuses to write.</summary>
public sealed class VideoClipArtTests
{
    [Fact]
    public void The_shipped_clips_read_back_and_draw_only_sprites_of_the_built_atlas()
    {
        HashSet<string> atlas = SpriteAtlasSet.Open(Path.Combine(ArtPaths.BuiltContent, "atlases"))!.Current.Names.ToHashSet(StringComparer.Ordinal);
        // Decode answers null and fills in error when the bytes do not read, so the assertion
        // below can show the reason.
        VideoClip? publisher = VideoClip.Decode(File.ReadAllBytes(Path.Combine(VideoFiles.StreamingAssetsPath, VideoFiles.k_publisherVideo)), out string error);
        Assert.True(publisher != null, error);
        Assert.Equal(40, publisher.Seconds);
        VideoClip? local = VideoClip.Decode(File.ReadAllBytes(Path.Combine(VideoFiles.StreamingAssetsPath, VideoPanel.k_clipFile)), out error);
        Assert.True(local != null, error);
        Assert.All(publisher.Layers.Concat(local.Layers), l => Assert.Contains(l.Sprite, atlas));
        // The dragon's first key lies left of 0 and its last beyond 1, so its path spans the whole
        // range from 0 to 1.
        Assert.Contains(publisher.Layers, l => l.Sprite == "Video_Dragon" && l.Keys[0].X < 0 && l.Keys[^1].X > 1);
    }

    /// <summary>
    /// Each row pairs a recipe with words its error must contain: an unknown sprite, a length of
    /// zero, a missing frameRate, and a clip name that would climb out of the output folder.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { "{ \"clips\": { \"a.clip\": { \"seconds\": 5, \"frameRate\": 24, \"sky\": [\"#000000\", \"#ffffff\"], \"layers\": [ { \"sprite\": \"NoSuchSprite\", \"size\": [1, 1], \"keys\": [[0, 0, 0]] } ] } } }", "NoSuchSprite" },
        { "{ \"clips\": { \"a.clip\": { \"seconds\": 0, \"frameRate\": 24, \"sky\": [\"#000000\", \"#ffffff\"], \"layers\": [] } } }", "seconds" },
        { "{ \"clips\": { \"a.clip\": { \"seconds\": 5, \"sky\": [\"#000000\", \"#ffffff\"], \"layers\": [] } } }", "broken clip recipe" },
        { "{ \"clips\": { \"../up.clip\": { \"seconds\": 5, \"frameRate\": 24, \"sky\": [\"#000000\", \"#ffffff\"], \"layers\": [] } } }", "plain file name" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_broken_clip_recipe_is_reported_at_its_place_and_nothing_is_written(string recipe, string said)
    {
        using var art = new TempFolder();
        using var output = new TempFolder();
        File.WriteAllText(Path.Combine(art.Path, ClipBuilder.ClipsFile), recipe);
        var diagnostics = new Diagnostics();
        // "Video_Dragon" is the only sprite the builder is told of, which is what makes
        // "NoSuchSprite" unknown.
        Assert.Null(ClipBuilder.Build(art.Path, output.Path, new HashSet<string> { "Video_Dragon" }, diagnostics));
        // Exactly one error is allowed, so a single mistake must not set off follow-up reports.
        ArtError e = Assert.Single(diagnostics.Errors);
        Assert.Contains(said, e.Message);
        Assert.EndsWith(ClipBuilder.ClipsFile, e.File);
        // Not even the empty folder may appear, so the recipe has to be checked before any output
        // is made.
        Assert.False(Directory.Exists(Path.Combine(output.Path, ClipBuilder.OutFolder)));
    }
}
