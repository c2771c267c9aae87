/*
 * Serves two read-only views of characters: pages of the caller's own graveyard and the
 * leaderboards. Both handlers check the token, parse the route values by hand, ask s.Boards and
 * answer 404 when there is nothing to show. The graveyard is looked up by account, while the
 * leaderboard uses the token as a gate and nothing more.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Graveyard;
using Quarn.Api.Model.Leaderboard;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>The graveyard and the leaderboards.</summary>
internal static class BoardEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/graveyard/{page}", (HttpContext c, ServiceState s, string page) => Graveyard(c, s, page));
        // The route values stay strings, so a malformed one gets the service's own error message
        // and not the framework's binding failure.
        app.MapGet("/v1/leaderboard/{span}/{thread}/{date}", (HttpContext c, ServiceState s, string span, string thread, string date) => Leaderboard(c, s, span, thread, date));
    }

    private static IResult Graveyard(HttpContext c, ServiceState s, string page)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        // Digits alone are taken: a sign, a space or a separator is refused, so the page id is
        // never negative.
        if (!long.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out long pageId))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "A page id is a whole number.");
        }

        (IReadOnlyList<GetCharacterResponse> Characters, long? NextPageId)? found = s.Boards.Graveyard(account!.Id, pageId);
        return found is { } p
            ? Wire.Ok(new GetGraveyardResponse { Characters = p.Characters, NextPageId = p.NextPageId })
            : Wire.Error(StatusCodes.Status404NotFound, "No characters rest in the graveyard here.");
    }

    private static IResult Leaderboard(HttpContext c, ServiceState s, string span, string thread, string date)
    {
        IResult? refusal = s.Authenticate(c).Refusal;
        if (refusal is not null)
        {
            return refusal;
        }

        // TryParse also takes numbers and surrounding spaces. IsDefined drops undefined values,
        // and the first-letter test drops a defined value written as a number. An empty span fails
        // TryParse, so span[0] is not reached.
        if (!Enum.TryParse(span, ignoreCase: false, out LeaderboardSpan leaderboardSpan) || !Enum.IsDefined(leaderboardSpan) || !char.IsLetter(span[0]))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "The span is All, Month or Week.");
        }

        if (!ushort.TryParse(thread, NumberStyles.None, CultureInfo.InvariantCulture, out ushort threadType))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "The thread type is a whole number.");
        }

        // The day becomes midnight UTC, whatever the time zone of the machine.
        if (!DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime day))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "The date is written yyyy-MM-dd.");
        }

        (IReadOnlyList<string> names, IReadOnlyList<GetCharacterResponse> characters) = s.Boards.Leaderboard(leaderboardSpan, threadType, day);
        return characters.Count == 0
            ? Wire.Error(StatusCodes.Status404NotFound, "No one is on this leaderboard yet.")
            : Wire.Ok(new GetLeaderboardResponse { Names = names, Characters = characters });
    }
}
