using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>One feature's part of the composition root: its name and what it installs into a game.</summary>
internal readonly record struct FeatureInstaller(string Name, Action<GameContext> Install);
