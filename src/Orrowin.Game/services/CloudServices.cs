using Orrowin.foundation.framework;

namespace Orrowin.services;

/// <summary>
/// The cloud-services SDK as the first scene waits for it. The desktop has no such SDK, so its start-up is
/// done at once; a build that brings one sets <see cref="Initialization"/> to its start-up task.
/// </summary>
public static class CloudServices
{
    public const int k_startWaitMilliseconds = 3000;

    /// <summary>The SDK's start-up; the first scene waits for it at most <see cref="k_startWaitMilliseconds"/>.</summary>
    public static Func<Task> Initialization { get => Hook.Installed(field, "CloudServices.Initialization"); set; }

    public static void ResetStaticFields() => Initialization = static () => Task.CompletedTask;
}
