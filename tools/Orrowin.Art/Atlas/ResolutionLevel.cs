namespace Orrowin.Art.Atlas;

/// <summary>A resolution level: the level name the atlases are filed under, its pack and its scale.</summary>
public sealed record ResolutionLevel(string Resolution, string Level, string Pack, float Scale);
