using System.Reflection;
using com.movarta.sdk;
using Engine;

namespace Sdk.Core.Tests;

/// <summary>Headless worlds for SDK tests: with or without the SDK's start-up hooks.</summary>
internal static class SdkHost
{
    private static readonly IReadOnlyList<Assembly> SdkAssembly = [typeof(MovartaSDK).Assembly];

    /// <summary>A world that ran the SDK's five start-up stages (hooks shuffled inside each stage).</summary>
    public static HeadlessHost Started(string? dataDirectory = null, int seed = 7)
        => HeadlessHost.Create(new HostOptions { DataDirectory = dataDirectory, RunStartupHooks = true, HookAssemblies = SdkAssembly, HookShuffleSeed = seed });

    /// <summary>A world without start-up hooks: the SDK's statics are fresh and nothing is registered.</summary>
    public static HeadlessHost Bare(string? dataDirectory = null) => HeadlessHost.Create(new HostOptions { DataDirectory = dataDirectory });
}
