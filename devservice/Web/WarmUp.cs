using System.Text.Json;
using Quarn.Api.Model.Account;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Store;

namespace Quarn.DevService.Web;

/// <summary>
/// The first call through a fresh process pays for compiling its code and preparing its statements,
/// several hundred milliseconds for a guest's sign-up. Just after start, while the client is still
/// opening its window, the service walks that road once and keeps nothing it made.
/// </summary>
internal static class WarmUp
{
    public static Task Start(ServiceState state, string baseUrl) => Task.Run(async () =>
    {
        try
        {
            AccountRow rehearsed = state.Accounts.Rehearse(state.NewAccountDefaults(), state.Now);
            Api.Model.Token.CreateTokenResponse token = state.IssueToken(rehearsed);
            _ = state.Tokens.Check(token.Value, state.Options.Time.GetUtcNow().ToUnixTimeSeconds());
            _ = JsonSerializer.SerializeToUtf8Bytes(new CreateAccountResponse { Id = rehearsed.Id, Token = token }, Wire.Json);

            // One call through the server and its middleware; it carries a token that verifies, so no address limit counts it.
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(10) };
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(new Uri(baseUrl), "v1/nonce"));
            request.Headers.Add("Token", token.Value);
            using HttpResponseMessage answer = await http.SendAsync(request).ConfigureAwait(false);
            _ = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Only speed is lost; the service answers as before.
            state.Log("The service's warm-up stopped early: " + e.Message);
        }
    });
}
