namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The platform sign-ins (a Google account, Apple, Steam) behind one seam: which of them this machine has, and the
/// authorisation code a Google sign-in gives. None of them runs on this desktop, so their controls hide here.
/// </summary>
public interface IPlatformSignIn
{
    bool SteamInitialized { get; }

    /// <summary>Whether a Google sign-in can be offered here.</summary>
    bool GoogleAvailable { get; }

    /// <summary>Whether Sign in with Apple is offered (an iPhone that supports it).</summary>
    bool AppleSupported { get; }

    /// <summary>Signs the player in with a Google account; the server authorisation code, or none when no user was given.</summary>
    Task<string?> SignInGoogleAsync(CancellationToken cancellation);

    /// <summary>An Apple ID sign-in with the nonce: identity token and authorisation code, or an error text.</summary>
    Task<AppleCredential> SignInAppleAsync(string nonce, CancellationToken cancellation);
}

/// <summary>What an Apple ID sign-in gave: the credential's two parts, or the error it reported.</summary>
public sealed record AppleCredential(byte[]? IdentityToken, byte[]? AuthorizationCode, string? Error);

/// <summary>This machine: no platform sign-in at all.</summary>
public sealed class NoPlatformSignIn : IPlatformSignIn
{
    public static NoPlatformSignIn Instance { get; } = new();

    public bool SteamInitialized => false;

    public bool GoogleAvailable => false;

    public bool AppleSupported => false;

    public Task<string?> SignInGoogleAsync(CancellationToken cancellation) => Task.FromResult<string?>(null);

    public Task<AppleCredential> SignInAppleAsync(string nonce, CancellationToken cancellation) =>
        Task.FromResult(new AppleCredential(null, null, "not available on this platform"));
}
