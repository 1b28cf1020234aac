using Orrowin.foundation.framework;

namespace Orrowin.services.server;

/// <summary>
/// The framework's game back end, through which the social layer (friends, gifts, profiles, camp visits) would
/// talk to the maker's servers. Modules are looked up by their type.
/// </summary>
public interface IGameBackendService : IService
{
    bool IsAuthenticated { get; }

    bool IsAvailable { get; }

    void AddModule<T>(T module) where T : class;

    /// <summary>The module of the type, or none.</summary>
    T? GetModule<T>() where T : class;

    void RemoveModule<T>() where T : class;
}

/// <summary>
/// The back end of this edition: authenticated and available, with no modules: a module added is not kept, so
/// no social traffic ever starts.
/// </summary>
public sealed class GameBackendServiceMock : IGameBackendService
{
    public bool IsAuthenticated => true;

    public bool IsAvailable => true;

    public void AddModule<T>(T module) where T : class { }

    public T? GetModule<T>() where T : class => null;

    public void RemoveModule<T>() where T : class { }

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}

/// <summary>The error of a failed back-end call, optionally with the raw JSON reply.</summary>
public sealed class GameBackendServiceException : Exception
{
    public GameBackendServiceException(string message) : base(message) { }

    public GameBackendServiceException(string message, string? rawAsJSON) : base(message) => this.rawAsJSON = rawAsJSON;

#pragma warning disable IDE1006 // the name of the raw reply as the back end gives it
    public string? rawAsJSON { get; }
#pragma warning restore IDE1006
}
