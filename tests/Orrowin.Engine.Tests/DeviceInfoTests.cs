/*
 * Checks what the engine reports about the device it runs on: a stored id, the language, the
 * platform facts and, through Application, the network state. Each test works in a temporary
 * folder of its own, and new DeviceInfo objects on that folder stand for later runs of the
 * program. The environment, the network reader and the error report are passed in as functions, so
 * the tests decide their answers.
 */
using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases do not share an id file. The
    /// folder is only named here, and Dispose therefore asks whether it exists.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        string first = new DeviceInfo(m_folder).DeviceUniqueId;
        // A second object has only the folder to go by, so an equal id must have come from the
        // file.
        string second = new DeviceInfo(m_folder).DeviceUniqueId;
        Assert.Equal(first, second);
        Assert.True(Guid.TryParseExact(first, "N", out _));

        // An unreadable id is replaced by a new one with a single report. The last line shows that
        // the new id was stored too, since another object reads the same.
        File.WriteAllText(Path.Combine(m_folder, DeviceInfo.k_deviceIdFileName), "garbage");
        var errors = new List<string>();
        string renewed = new DeviceInfo(m_folder, reportError: errors.Add).DeviceUniqueId;
        Assert.NotEqual(first, renewed);
        Assert.Single(errors);
        Assert.Equal(renewed, new DeviceInfo(m_folder).DeviceUniqueId);
    }

    [Theory]
    [InlineData("1aab1f626b655d9deb4a2f3607ac8e51", true)]
    [InlineData("not-an-id", false)]
    [InlineData(null, false)]
    public void A_first_id_is_kept_when_there_is_no_id_file_and_only_when_it_is_one(string? first, bool kept)
    {
        string id = new DeviceInfo(m_folder) { FirstDeviceId = () => first }.DeviceUniqueId;
        // For an offer of null or of text that is no id, the comparison is false and a fresh id
        // must have been made.
        Assert.Equal(kept, id == first);
        Assert.True(Guid.TryParseExact(id, "N", out _));
        // Once the file holds an id, it is the id, whatever is offered first.
        Assert.Equal(id, new DeviceInfo(m_folder) { FirstDeviceId = static () => "ffffffffffffffffffffffffffffffff" }.DeviceUniqueId);
    }

    [Fact]
    public void An_id_that_cannot_be_stored_holds_for_the_run_is_reported_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(m_folder, DeviceInfo.k_deviceIdFileName);
        Directory.CreateDirectory(path); // the id file's name is taken by a folder
        var errors = new List<string>();
        var device = new DeviceInfo(m_folder, reportError: errors.Add);
        string id = device.DeviceUniqueId;
        Assert.True(Guid.TryParseExact(id, "N", out _));
        // Asked of the same object, which has no file to read from and must hold the id itself.
        Assert.Equal(id, device.DeviceUniqueId);
        Assert.Contains(errors, e => e.Contains("for this run only", StringComparison.Ordinal));
        // The name with ".tmp" added must be gone after the failed storing as well.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("C", "Unknown")]
    [InlineData(null, "Unknown")]
    public void The_system_language_comes_from_the_locale(string? lang, string expected)
    {
        // Answers for LANG alone, so the other locale variables of the machine running the test
        // have no say.
        var device = new DeviceInfo(m_folder, environment: name => name == "LANG" ? lang : null);
        // The expected names are compared only on systems other than Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.Equal(expected, device.SystemLanguage);
    }

    [Fact]
    public void Facts_are_plausible()
    {
        var device = new DeviceInfo(m_folder, appVersion: "1.2.3");
        Assert.Equal("1.2.3", device.AppVersion);
        Assert.True(device.SystemMemoryMB > 0);
        Assert.True(device.ProcessorCount > 0);
        Assert.Contains(DeviceInfo.PlatformName, new[] { "LinuxPlayer", "WindowsPlayer", "OSXPlayer" });
        Assert.EndsWith("Orrowin", DeviceInfo.DefaultDataFolder());

        using var host = new GameHost(new ManualClock());
        var app = new Application(host, device);
        // The path is compared in its full form, which is what DataPath gives.
        Assert.Equal(Path.GetFullPath(m_folder), app.DataPath);
        host.SetPaused(true);
        Assert.True(app.IsPaused);
        // Quitting leaves a request on the host and does not end the process, so the test can read
        // it.
        app.Quit();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void The_network_state_is_the_readers_unless_one_is_set()
    {
        using var host = new GameHost(new ManualClock());
        NetworkReachability read = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The lambda captures the variable and not its value, so setting read below changes the
        // reader's answer, and the application must ask again to see it.
        Application app = host.AddModule(new Application(host, new DeviceInfo(m_folder), () => read));
        Assert.Same(app, host.GetModule<Application>());
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, app.InternetReachability);
        read = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, app.InternetReachability);
        // The reader still says NotReachable here, so the answer can only come from the override.
        app.NetworkOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.InternetReachability);
    }
}
