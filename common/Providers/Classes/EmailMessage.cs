/*
 * Carries one e-mail as plain settable data: the three address lists start empty rather than null,
 * while subject and bodies stay null until set.
 */
namespace Brindlecraft.Common.Providers.Classes;

/// <summary>An e-mail to send through an <c>IEmailProvider</c>.</summary>
public class EmailMessage
{
    public List<string> ToAddresses { get; set; } = [];

    public List<string> CcAddresses { get; set; } = [];

    public List<string> BccAddresses { get; set; } = [];

    public string? Subject { get; set; }

    public string? BodyHtml { get; set; }

    public string? BodyPlain { get; set; }
}
