using System.Globalization;
using System.Text;
using com.movarta.ingamepopups;
using Engine;
using static com.movarta.sdk.SDKConfig;

namespace com.movarta.sdk.Internal;

public static partial class Debugging
{
    public const int ConfigRowsPerPage = 4;

    /// <summary>
    /// The configuration table as pages of four rows (the last one shorter): each row's name, " :", a line break and
    /// its value as text (nothing for an absent row), rows of a page apart by a line break. The rows that hold keys
    /// and tokens (<see cref="SDKConfig.HoldsKeyOrToken"/>, by name) show one asterisk per character instead. Values
    /// are escaped: the popup shows them exactly as they are.
    /// </summary>
    internal static List<string> ConfigPages()
    {
        var pages = new List<string>();
        var page = new StringBuilder();
        int rows = 0;
        foreach (SDKConfigKeys key in Enum.GetValues<SDKConfigKeys>())
        {
            if (rows > 0) page.Append('\n');
            page.Append(key.ToString()).Append(" :\n");
            object? value = GetConfigSafe(key);
            string text = value == null ? "" : TextOf(value);
            page.Append(HoldsKeyOrToken(key) ? new string('*', text.Length) : RichText.Escape(text));
            if (++rows < ConfigRowsPerPage) continue;
            pages.Add(page.ToString());
            page.Clear();
            rows = 0;
        }
        if (rows > 0) pages.Add(page.ToString());
        return pages;
    }

    /// <summary>One page in a popup: "Next" (unless it is the last) and "Prev" (unless it is the first) open the neighbours.</summary>
    private static void ShowConfigPage(List<string> pages, int index)
    {
        var buttons = new List<InGamePopup.ButtonInfo>(2);
        if (index < pages.Count - 1) buttons.Add(new InGamePopup.ButtonInfo("Next", () => ShowConfigPage(pages, index + 1), closesPopup: true));
        if (index > 0) buttons.Add(new InGamePopup.ButtonInfo("Prev", () => ShowConfigPage(pages, index - 1), closesPopup: true));
        string title = string.Format(CultureInfo.InvariantCulture, "SDK Configuration[{0}/{1}]", index + 1, pages.Count);
        InGamePopups.ShowPopup(new InGamePopup.TitleInfo(title), new InGamePopup.ContentInfo(pages[index], static text =>
        {
            text.resizeTextForBestFit = true;
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
        }), new InGamePopup.ButtonInfo("Close"), buttons.ToArray());
    }
}
