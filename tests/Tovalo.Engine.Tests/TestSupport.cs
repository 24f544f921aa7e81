/*
 * Shared helpers for the engine tests: a temporary assets folder that creates hosts, and
 * components that scenes and tests can use. Tests chain Scene calls and finish with Host, then
 * dispose both. Parallel runs are switched off for the assembly because tests share static state
 * such as Probe.Journal.
 */
using System.Collections;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tovalo.Engine.Tests;

/// <summary>A throwaway assets folder with scene files written by the test.</summary>
public sealed class TempAssets : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tovalo-assets-" + Guid.NewGuid().ToString("N"));

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        // Lets scene files name components of this test assembly, such as "Probe", by type.
        ComponentTypes.Register(typeof(TempAssets).Assembly);
    }

    public TempAssets Scene(string name, string json)
    {
        // The suffix .scene.json belongs to the file; tests load the scene by its bare name.
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public HeadlessHost Host() => new(assetsRoot: Root);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Records engine callbacks in one shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes, so their callbacks form one sequence. Tests clear it before relying on
    /// its contents.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string tag = "";
    public int number;
    public Action<Probe>? OnUpdate;

    protected override void Awake() => Journal.Add($"awake {tag} {number}");
    protected override void Start() => Journal.Add($"start {tag}");
    protected override void Update()
    {
        Journal.Add($"update {tag}");
        // Runs after the entry is written, so "update a" precedes whatever the hook causes.
        OnUpdate?.Invoke(this);
    }
    protected override void OnDestroy() => Journal.Add($"destroy {tag}");
    protected override void OnApplicationQuit() => Journal.Add($"quit {tag}");
}

/// <summary>Runs whatever routine body a test hands it.</summary>
public sealed class Runner : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
