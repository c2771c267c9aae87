using System.Globalization;
using System.Text.RegularExpressions;

namespace Brindlecraft.Common;

/// <summary>E-mail address checks.</summary>
public static class Email
{
    private static readonly TimeSpan s_domainTimeout = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan s_matchTimeout = TimeSpan.FromMilliseconds(250);
    private static readonly Regex s_domain = new("(@)(.+)$", RegexOptions.None, s_domainTimeout);
    private static readonly Regex s_address = new(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.IgnoreCase, s_matchTimeout);
    private static readonly IdnMapping s_idn = new();

    /// <summary>True for local part, "@", a name, "." and a top-level name, after the domain is put in its ASCII form.</summary>
    public static bool IsValidAddress(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            return false;
        }

        try
        {
            string normalised = s_domain.Replace(email, DomainMapper);
            return s_address.IsMatch(normalised);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // The domain has no valid ASCII form.
            return false;
        }
    }

    /// <summary>
    /// A key under which ways of writing one mailbox fall together: dots and a "+" tag dropped from the local part.
    /// </summary>
    public static bool TryGetUniqueAddressKey(string? email, out string? key)
    {
        key = null;
        string[] parts = email?.Split('@') ?? [];
        if (parts.Length != 2)
        {
            return false;
        }

        string local = parts[0];
        int plus = local.IndexOf('+');
        if (plus >= 0)
        {
            local = local[..plus];
        }

        key = local.Replace(".", string.Empty, StringComparison.Ordinal) + "@" + parts[1];
        return true;
    }

    private static string DomainMapper(Match match)
    {
        string domain;
        lock (s_idn)
        {
            domain = s_idn.GetAscii(match.Groups[2].Value);
        }

        return match.Groups[1].Value + domain;
    }
}
