namespace Orrowin.services.ads;

/// <summary>
/// One paid video that is not yet known to be saved with its effect: kept in the save file "_RewardedVideos" from
/// the reward event until the effect and the entry's removal are written together. <see cref="Id"/> is the journal's
/// own number, <see cref="Show"/> the facade's show number, <see cref="Service"/> the ad service that paid,
/// <see cref="Level"/> the level that was loaded (empty on the world map), and the board object the video was for
/// (<see cref="DrawnObjectGuid"/> 0 and the cell -1/-1 when none).
/// </summary>
public sealed record RewardEntry(int Id, int Show, string Tag, string Service, string Level, ulong DrawnObjectGuid, int CellX, int CellY);

/// <summary>
/// Pays a journal entry left by an earlier run, once: true when the entry is done with (paid, or its target is gone
/// and that was reported), false to keep it for a later chance.
/// </summary>
public delegate bool RewardRedeemer(RewardEntry entry);

/// <summary>A reward callback of a shown video: the tag and the data the show was asked with.</summary>
public delegate void RewardCallback(string tag, object? data);
