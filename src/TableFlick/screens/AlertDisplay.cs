using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// Fills an alert panel's three texts: the message, the amount, and the caption of its action
/// button. Showing and hiding the panel is its screen's business.
/// </summary>
public class AlertDisplay : Component
{
    public SceneObject? alertText;
    public SceneObject? coinText;
    /// <summary>The action button; its caption is a label on the button itself or below it.</summary>
    public SceneObject? actionBtn;

    public void setAlert(string _alert, string _coins, string _action)
    {
        SetText(alertText?.GetComponent<TextLabel>(), _alert);
        SetText(coinText?.GetComponent<TextLabel>(), _coins);
        SetText(actionBtn?.GetComponentInChildren<TextLabel>(), _action);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
