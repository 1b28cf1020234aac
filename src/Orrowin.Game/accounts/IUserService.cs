using Orrowin.foundation.framework;

namespace Orrowin.accounts;

// The user id service as the foundation uses it; the accounts subsystem brings the full type later.
public interface IUserService : IService
{
    string GetUserID();

    /// <summary>True when the install user id was created in this run; a service that cannot tell answers "not new".</summary>
    bool IsFirstInstall() => false;
}
