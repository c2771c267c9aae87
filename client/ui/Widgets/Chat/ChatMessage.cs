using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Widgets.Chat;

/// <summary>One received chat message as the chat box shows it.</summary>
public readonly record struct ChatMessage(
    ChatType Type,
    string Message,
    BadgeType Badge,
    int? Prestige,
    ChatOwnerData? Owner,
    ChatIdData? Id,
    RankType Rank);

/// <summary>
/// What a chat line reads from the rest of the client: the signed-in account's id, the speakers' portraits, the
/// colours and where a report goes. The defaults read the session and the libraries.
/// </summary>
public sealed class ChatLineSources
{
    public static readonly ChatLineSources Default = new();

    /// <summary>The signed-in account's id, none when signed out.</summary>
    public Func<long?> AccountId { get; init; } = static () => Core.State.Session.Account is { } a ? a.Id : null;

    /// <summary>The entity id of the player's own character, when it stands in the world.</summary>
    public Func<uint?> OwnEntityId { get; init; } = static () => null;

    /// <summary>The portrait of a definition by its type number.</summary>
    public Func<ushort, Sprite?> Portrait { get; init; } =
        static type => Core.Definitions.DefinitionExtensions.GetPortraitSprite(Core.Definitions.LibraryExtensions.GetDefinition(type), Vector2.Zero);

    public Func<ColorLibrary?> Colors { get; init; } = static () => Library.Color;

    /// <summary>Where the report dialog's command goes (the world's chat); without it a report sends nothing.</summary>
    public Action<string>? SendChat { get; init; }

    /// <summary>Opens the report dialog for a speaker (name, reported id, whether that is a message id); the dialog by default.</summary>
    public Func<string, long, bool, Task>? Report { get; init; }

    public Task OpenReport(string ownerName, long id, bool byId) =>
        Report != null ? Report(ownerName, id, byId) : ChatReport.ReportAreYouSureAsync(ownerName, id, byId, SendChat);

    public static Rgba ToRgba(Vector4 c) => new(
        (byte)Math.Round(Math.Clamp(c.X, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.Y, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.Z, 0, 1) * 255),
        (byte)Math.Round(Math.Clamp(c.W, 0, 1) * 255));
}
