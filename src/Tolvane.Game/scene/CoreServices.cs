using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Puts the stored-state managers, the analytics facade and the persistence manager into a scene.
/// </summary>
public static class CoreServices
{
    /// <summary>
    /// Creates the core service objects. Call it after the objects of the components that take part in
    /// saving (the level manager, which adds the level run data, the player, the upgrades, the HUD) have
    /// been created, in the same batch or after it: the persistence manager is created last so that it
    /// wakes last and finds them all. With a data folder and no analytics service yet, the desktop's
    /// JSON-lines service is registered.
    /// </summary>
    public static void Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rt = scene.Runtime;
        if (rt.Services.Get<IAnalyticsService>() == null && rt.DataFolder != null)
            rt.Services.Set<IAnalyticsService>(new JsonLinesAnalyticsService(rt.DataFolder, rt.Log));

        scene.Batch(() =>
        {
            scene.CreateObject("GameSettingsManager").AddComponent<GameSettingsManager>();
            // The event hub before the managers that raise its events.
            scene.CreateObject("StorageEventsManager").AddComponent<StorageEventsManager>();
            scene.CreateObject("InventoryManager").AddComponent<InventoryManager>();
            scene.CreateObject("PlayerStatsManager").AddComponent<PlayerStatsManager>();
            scene.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            scene.CreateObject("DataPersistenceManager").AddComponent<DataPersistenceManager>();
        });
    }
}
