using Orrowin.foundation.framework;

namespace Orrowin.services.server;

// The game back end as the foundation uses it; the outside services subsystem brings the full type later.
public interface IGameBackendService : IService
{
    bool IsAvailable { get; }
}

/// <summary>The back end of this edition: always available, every other operation does nothing.</summary>
public sealed class GameBackendServiceMock : IGameBackendService
{
    public bool IsAvailable => true;

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}

/// <summary>The error of a failed back-end call, optionally with the raw JSON reply.</summary>
public sealed class GameBackendServiceException : Exception
{
    public GameBackendServiceException(string message, string? rawAsJSON = null) : base(message) => this.rawAsJSON = rawAsJSON;

#pragma warning disable IDE1006 // the name of the raw reply as the back end gives it
    public string? rawAsJSON { get; }
#pragma warning restore IDE1006
}
