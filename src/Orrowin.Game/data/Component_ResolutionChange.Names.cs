using System.Collections.Frozen;

namespace Orrowin.data;

/// <summary>The display names of the resolutions, shared by the resolution panel and the resolution service.</summary>
public sealed partial class Component_ResolutionChange
{
    private static readonly System.Collections.Frozen.FrozenDictionary<ResolutionEnum, string> s_nameTerms = new Dictionary<ResolutionEnum, string>
    {
        [ResolutionEnum.Low] = "Script/ResolutionChange_Low",
        [ResolutionEnum.Middle] = "Script/ResolutionChange_Medium",
        [ResolutionEnum.High] = "Script/ResolutionChange_High",
    }.ToFrozenDictionary();

    /// <summary>The current language's name of a resolution; the empty text for Unset.</summary>
    public static string QueryResolutionName(ResolutionEnum resolution) =>
        s_nameTerms.TryGetValue(resolution, out string? term) ? ScriptLocalization.Get(term) : "";
}
