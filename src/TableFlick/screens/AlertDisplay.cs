namespace TableFlick.Screens;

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
        SetText(alertText?.GetComponent<TextLabel>(), Lines(_alert));
        SetText(coinText?.GetComponent<TextLabel>(), _coins);
        SetText(actionBtn?.GetComponentInChildren<TextLabel>(), _action);
    }

    /// <summary>
    /// The message as it reads on the card: the messages carry a space after each line break, which
    /// on a centred card would push every line after the first off the middle.
    /// </summary>
    public static string Lines(string message)
    {
        if (message.IndexOf("\n ", StringComparison.Ordinal) < 0) return message;
        var lines = message.Split('\n');
        for (int i = 1; i < lines.Length; i++) lines[i] = lines[i].TrimStart(' ');
        return string.Join('\n', lines);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
