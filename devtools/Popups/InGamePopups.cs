using Engine;

namespace com.movarta.ingamepopups;

/// <summary>Shows popups made from the window template resource "InGamePopups/InGamePopupTemplate".</summary>
public static class InGamePopups
{
    public const string TemplatePath = "InGamePopups/InGamePopupTemplate";

    private static InGamePopup? _currentTemplate_value;

    /// <summary>The kept template; on first use, the one of the template resource.</summary>
    public static InGamePopup? _currentTemplate
    {
        get
        {
            if (_currentTemplate_value == null || !_currentTemplate_value.IsAlive)
            {
                _currentTemplate_value = null;
                GameObject? template = Resources.Load<GameObject>(TemplatePath);
                SetPopupTemplate(template?.GetComponent<InGamePopup>(), true);
            }
            return _currentTemplate_value;
        }
    }

    /// <summary>Installs a window template: texts without a font get the default one; an absent template is refused.</summary>
    public static void SetPopupTemplate(InGamePopup? _inGamePopup, bool forceAddChineseFallbackFontOfThePackage = false)
    {
        if (_inGamePopup == null)
        {
            Debug.LogError("Popup Template is NULL!");
            return;
        }
        foreach (Text t in _inGamePopup.GetComponentsInChildren<Text>(true))
            t.font ??= Font.Default;
        _currentTemplate_value = _inGamePopup;
    }

    /// <summary>Shows a new popup: title, body, extra buttons (may be absent) and the close button ("OK" when default).</summary>
    public static InGamePopup? ShowPopup(InGamePopup.TitleInfo title, InGamePopup.ContentInfo content, InGamePopup.ButtonInfo closeButton = default,
        InGamePopup.ButtonInfo[]? buttons = null)
    {
        InGamePopup? template = _currentTemplate;
        if (template == null) return null;
        GameObject copy = SceneObject.Instantiate(template.gameObject);
        copy.name = "~InGamePopup";
        SceneObject.DontDestroyOnLoad(copy);
        copy.SetActive(true);
        InGamePopup popup = copy.GetComponent<InGamePopup>()!;
        popup.ShowPopup(title, content, closeButton, buttons);
        return popup;
    }

    /// <summary>Start-up hook: the program ships the window template as a resource built in code.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.SubsystemRegistration)]
    public static void RegisterTemplate() => Resources.Register(TemplatePath, InGamePopupTemplate.Build);

    [StaticReset]
    internal static void ResetStatics() => _currentTemplate_value = null;
}

/// <summary>
/// Opens the link the tester taps in the rich text next to it, through the platform's URL opener; only http and
/// https addresses open, anything else is refused with a warning.
/// </summary>
public sealed class RichTextLinkHandler : MonoBehaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        Text? text = GetComponent<Text>();
        string? link = text?.FindLinkAt(eventData.position);
        if (link == null) return;
        if (!Platform.IsWebUrl(link, out _))
        {
            Debug.LogWarning($"a popup link to \"{link}\" was not opened: only http and https addresses open");
            return;
        }
        Application.OpenURL(link);
    }
}
