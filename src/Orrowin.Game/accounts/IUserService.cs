using Orrowin.foundation.framework;

namespace Orrowin.accounts;

/// <summary>The install id of this installation, independent of any sign-in (the maker's framework services use it).</summary>
public interface IUserService : IService
{
    string GetUserID();

    string GetIDFA();

    /// <summary>True when the settings store held no install id when the service started.</summary>
    bool IsFirstInstall();

    string GetDeviceID();
}
