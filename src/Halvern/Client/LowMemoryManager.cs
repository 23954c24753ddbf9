/*
 * Listens to the platform's low-memory event from Awake to OnDestroy, on an object kept across
 * scene loads, and answers each warning by unloading assets, then recording it in analytics and
 * the crash log.
 */
using Engine.Core;
using Engine.Platform;
using Services;
using Services.Backend;

namespace Halvern.Manager;

/// <summary>Answers the system's low-memory warnings: releases unreferenced assets and reports the warning.</summary>
public sealed class LowMemoryManager : Behaviour
{
    protected override void Awake()
    {
        Application.lowMemory += OnLowMemory;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// The static event would otherwise keep holding and calling the destroyed object.
    /// </summary>
    protected override void OnDestroy() => Application.lowMemory -= OnLowMemory;

    private void OnLowMemory()
    {
        Application.UnloadUnusedAssets();
        PluginManager.LogAnalytics("low_memory",
            AnalyticsParameter.Of("system_memory", (long)Application.systemMemorySize),
            AnalyticsParameter.Of("graphic_memory", (long)Application.graphicsMemorySize));
        ServiceRegistry.Current.CrashReporter.Log("Low memory Warning");
    }
}
