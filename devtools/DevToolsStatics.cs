using com.Movarta.InGameConsole.ViewElements;
using com.movarta.ingamepopups;
using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>The developer tools' static state, returned to its start state whenever a world is created.</summary>
internal static class DevToolsStatics
{
    [StaticReset]
    internal static void ResetStatics()
    {
        InGameConsole.ResetStatics();
        InGameConsoleConfig.ResetStatics();
        InGameConsoleViewManager.ResetStatics();
        InGameConsoleLogsPanel.ResetStatics();
        InGameConsoleLogItem.ResetStatics();
        InGameConsoleLogItemPool.ResetStatics();
        InGameConsoleCommandsPanel.ResetStatics();
        InGamePopups.ResetStatics();
    }
}
