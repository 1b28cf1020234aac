using System.Collections.Immutable;
using System.Globalization;

namespace Orrowin.foundation.collections;

/// <summary>Cached decimal texts of 0 to 99, for the small integer keys of the save records.</summary>
public static class IntToString
{
    private static readonly ImmutableArray<string> _keys = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToImmutableArray();

    public static string Get(int value) =>
        value is >= 0 and < 100 ? _keys[value] : value.ToString(CultureInfo.InvariantCulture);
}
