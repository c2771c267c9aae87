/*
 * Answers the Google, Apple and Steam sign-in routes with 501 and a message that points to guest
 * play or e-mail registration, without reading a body or contacting a provider.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.DevService.Web.Http;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>The platform sign-ins: no provider can be reached from this machine, and the answer says so.</summary>
internal static class SignInEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/sign-in/google", () => NotHere("Google"));
        app.MapPost("/v1/sign-in/apple", () => NotHere("Apple"));
        app.MapPost("/v1/sign-in/steam", () => NotHere("Steam"));
        // Linking belongs to an existing account, so a bad token gets its own refusal first and
        // 501 follows only for a valid one.
        app.MapPost("/v1/sign-in/steam/link", (HttpContext c, ServiceState s) => s.Authenticate(c).Refusal ?? NotHere("Steam"));
    }

    private static IResult NotHere(string provider) => Wire.Error(StatusCodes.Status501NotImplemented,
        provider + " sign-in is not available here: the local service cannot reach any sign-in provider. Play as a guest or register with an e-mail address.");
}
