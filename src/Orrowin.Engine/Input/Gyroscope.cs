using System.Numerics;

namespace Orrowin.Engine.Input;

/// <summary>The device's gyroscope: switched on and off, its unbiased rotation rate and its attitude. Main thread.</summary>
public interface IGyroscope
{
    /// <summary>Whether the device has a gyroscope at all.</summary>
    bool Supported { get; }

    bool Enabled { get; set; }

    /// <summary>Radians per second about each axis, bias removed; zero while switched off.</summary>
    Vector3 RotationRateUnbiased { get; }

    /// <summary>The device's attitude as Euler angles in degrees.</summary>
    Vector3 AttitudeEulerDegrees { get; }
}

/// <summary>The desktop's gyroscope: there is none; switching it on does nothing.</summary>
public sealed class NoGyroscope : IGyroscope
{
    public bool Supported => false;

    public bool Enabled { get => false; set { } }

    public Vector3 RotationRateUnbiased => Vector3.Zero;

    public Vector3 AttitudeEulerDegrees => Vector3.Zero;
}

/// <summary>A gyroscope whose motion the caller sets (tests, tools).</summary>
public sealed class FakeGyroscope : IGyroscope
{
    public bool Supported => true;

    public bool Enabled { get; set; }

    public Vector3 Rate { get; set; }

    public Vector3 Attitude { get; set; }

    public Vector3 RotationRateUnbiased => Enabled ? Rate : Vector3.Zero;

    public Vector3 AttitudeEulerDegrees => Attitude;
}

/// <summary>The host's gyroscope; the desktop has none unless something puts one in.</summary>
public sealed class GyroscopeModule : EngineModule
{
    public IGyroscope Device { get; set; } = new NoGyroscope();

    /// <summary>The gyroscope of the host, the desktop's none when the host carries no module.</summary>
    public static IGyroscope Of(GameHost host) => host.GetModule<GyroscopeModule>()?.Device ?? s_none;

    private static readonly NoGyroscope s_none = new();
}
