namespace Quarn.Client.Ui.Frame;

/// <summary>The kind, and so the colour, of an alert button.</summary>
public enum AlertButtonType
{
    Normal = 0,
    Green = 1,
    Red = 2,
    Orange = 3,
}

/// <summary>One alert button: its kind and caption. A bare string is a normal button with that caption.</summary>
public readonly record struct AlertButtonDescriptor(AlertButtonType Type, string Text)
{
    public static implicit operator AlertButtonDescriptor(string text) => new(AlertButtonType.Normal, text);
}

/// <summary>The alert's one-line input; the default (disabled) value means the alert has none.</summary>
public readonly record struct AlertInputDescriptor(bool Enabled, string? Placeholder, string? DefaultText)
{
    public static readonly AlertInputDescriptor Disabled;

    /// <summary>An enabled input with that placeholder and no default text.</summary>
    public static implicit operator AlertInputDescriptor(string placeholder) => new(true, placeholder, "");
}
