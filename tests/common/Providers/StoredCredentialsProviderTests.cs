/*
 * Tests a provider that looks up values in key=value files, one file named "credentials" per group
 * folder under a profile root. Tests write such files with WriteGroup and then query a provider
 * rooted at the temporary folder. A successful load is kept for the provider's lifetime, while a
 * failed one is not.
 */
using Brindlecraft.Common.Providers;

namespace Brindlecraft.Common.Tests.Providers;

public sealed class StoredCredentialsProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases do not share
    /// files.
    /// </summary>
    private readonly TempFolder _profile = new();

    public void Dispose() => _profile.Dispose();

    private void WriteGroup(string group, string content)
    {
        Directory.CreateDirectory(_profile.Combine(group));
        File.WriteAllText(_profile.Combine(group, "credentials"), content);
    }

    [Fact]
    public void Later_lines_win_and_values_are_trimmed_and_may_hold_equals()
    {
        // A line is split at its first '=', so the token keeps the later ones.
        WriteGroup("a", "user = first \nuser=second  \ntoken=abc==def\n");
        var provider = new StoredCredentialsProvider(_profile.Path);
        Assert.Equal("second", provider.GetCredential("a", "user"));
        Assert.Equal("abc==def", provider.GetCredential("a", "token"));
        Assert.Null(provider.GetCredential("a", "missing"));
    }

    [Fact]
    public void A_line_without_equals_fails_with_its_index_and_no_values()
    {
        WriteGroup("a", "user=secret-value\n\nother=x\n");
        var provider = new StoredCredentialsProvider(_profile.Path);
        var error = Assert.Throws<InvalidDataException>(() => provider.GetCredential("a", "user"));
        // The index counts from zero and a blank line is not skipped. One bad line fails the whole
        // file, even for a key that was read before it.
        Assert.Equal("Unable to parse line 1. No '=' operator found", error.Message);

        // A failed load is read again next time.
        WriteGroup("a", "user=fixed\n");
        Assert.Equal("fixed", provider.GetCredential("a", "user"));
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        var provider = new StoredCredentialsProvider(_profile.Path);
        var error = Assert.Throws<FileNotFoundException>(() => provider.GetCredential("nothing", "user"));
        Assert.Equal("Unable to find credentials file at " + Path.GetFullPath(_profile.Combine("nothing", "credentials")), error.Message);
    }

    [Fact]
    public void Each_group_answers_from_its_own_file_read_once()
    {
        WriteGroup("a", "user=ann\n");
        WriteGroup("b", "user=bob\n");
        var provider = new StoredCredentialsProvider(_profile.Path);
        Assert.Equal("ann", provider.GetCredential("a", "user"));
        Assert.Equal("bob", provider.GetCredential("b", "user"));
        WriteGroup("a", "user=changed\n");
        // The file has changed, but the provider still answers from its first read.
        Assert.Equal("ann", provider.GetCredential("a", "user"));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../a")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("")]
    [InlineData(".")]
    public void Group_names_that_would_leave_the_profile_are_refused(string group)
    {
        var provider = new StoredCredentialsProvider(_profile.Combine("inner"));
        // Puts a real file next to the provider's root "inner", where "../a" points, so the
        // refusal must come from the name check.
        WriteGroup("a", "user=ann\n");
        Assert.Throws<ArgumentException>(() => provider.GetCredential(group, "user"));
    }
}
