/*
 * Supplies the engine tests with a headless app, a component that records its lifecycle calls, and
 * temporary folders.
 */
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.Core;

internal static class TestApps
{
    /// <summary>
    /// The fixed seed and device id keep runs repeatable. A test that wants to read messages must
    /// pass in its own log.
    /// </summary>
    public static App Headless(string? dataDir = null, MemoryLog? log = null) =>
        new(new AppOptions { Headless = true, Seed = 1, DataDir = dataDir, Log = log ?? new MemoryLog(), DeviceId = "test-device" });

    /// <summary>A component whose tasks and calls the test drives through delegates.</summary>
    public sealed class Probe : Component
    {
        /// <summary>
        /// Entries are kept in call order, which tests compare directly.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// A new GUID gives every call its own empty folder, so tests cannot see each other's files.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "cellblast-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
