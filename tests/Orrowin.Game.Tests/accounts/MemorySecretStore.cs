using Orrowin.platform;

namespace Orrowin.Game.Tests.accounts;

/// <summary>A secret store for one test's run only, in place of the device's credential store.</summary>
internal sealed class MemorySecretStore : ISecretStore
{
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    public string? Read(string name)
    {
        lock (m_values)
        {
            return m_values.TryGetValue(name, out string? v) ? v : null;
        }
    }

    public void Write(string name, string? value)
    {
        lock (m_values)
        {
            if (value == null)
            {
                m_values.Remove(name);
            }
            else
            {
                m_values[name] = value;
            }
        }
    }
}
