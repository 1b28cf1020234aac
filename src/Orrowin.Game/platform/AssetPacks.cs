using Orrowin.data;

namespace Orrowin.platform;

/// <summary>Where the shipped asset packs live: the art build's atlases folder, one folder per resolution level.</summary>
public static class AssetPacks
{
    /// <summary>Pack name to folder: "main_cfg" is the atlases folder itself (configuration), each resolution pack its level folder.</summary>
    public static Dictionary<string, string> ShippedFolders(string atlasesFolder, SpriteAtlasSettings settings)
    {
        var folders = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [PackName.main_cfg.ToString()] = atlasesFolder,
        };
        for (int r = 1; r < Math.Min(settings.ResolutionPackName.Count, settings.ResolutionLevel.Count); r++)
        {
            if (settings.ResolutionPackName[r].Length > 0)
            {
                folders[settings.ResolutionPackName[r]] = Path.Combine(atlasesFolder, settings.ResolutionLevel[r]);
            }
        }
        return folders;
    }

    /// <summary>The desktop delivery over the shipped packs, its state kept under the data folder.</summary>
    public static FolderAssetDelivery CreateDesktopDelivery(string atlasesFolder, string dataFolder, Func<double> seconds, IEnumerable<string>? notDownloaded = null) =>
        new(ShippedFolders(atlasesFolder, SpriteAtlasSettings.Load()), Path.Combine(dataFolder, "packs"), seconds, notDownloaded);
}
