using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Region;
using Quarn.Engine.Platform;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.ApiModel;

/// <summary>Questions about character slots, and the ping of a server region.</summary>
public static class ApiModelExtensions
{
    /// <summary>What a region counts as when it cannot be measured: slow, so a broken region never wins.</summary>
    public const int UnreachablePing = 1000;

    /// <summary>The echo facility of the current context.</summary>
    public static IPinger Pinger => ClientContext.Current.Pinger;

    /// <summary>True when the slot's character died in a way that lets its thread go on.</summary>
    public static bool CanContinueThread(this GetCharacterSlotResponse? characterSlot) =>
        characterSlot?.Character?.DeathType is DeathType.Continuable or DeathType.LoseItems;

    /// <summary>True when the next character of the slot starts a new thread.</summary>
    public static bool NextCharacterStartsThread(this GetCharacterSlotResponse? characterSlot) =>
        characterSlot?.Character is not { } character || character.DeathType == DeathType.ThreadEnd;

    /// <summary>
    /// The region's ping in milliseconds: 0 for this machine, the echo's round trip when it comes back within a
    /// second (checked every half second), and <see cref="UnreachablePing"/> for a region without an address, one
    /// that does not answer in time and one whose ping fails.
    /// </summary>
    public static async Task<int> GetPingAsync(this GetRegionResponse region)
    {
        ArgumentNullException.ThrowIfNull(region);
        string? address = region.PingIp;
        if (string.IsNullOrWhiteSpace(address))
        {
            return UnreachablePing;
        }
        if (address == "127.0.0.1" || address.StartsWith("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }
        var clock = ClientContext.Current.Clock;
        long start = clock.Milliseconds;
        using var release = new CancellationTokenSource();
        Task<long?> ping;
        try
        {
            ping = Pinger.PingAsync(address, UnreachablePing, release.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Warning($"the ping of region {region.Id} could not start: {e.Message}");
            return UnreachablePing;
        }
        try
        {
            // Bounded: the clock moves on with every wait, so the second check at the latest ends the loop.
            for (int check = 0; check < 64; check++)
            {
                await clock.Delay(500);
                if (ping.IsCompleted)
                {
                    return ping.IsCompletedSuccessfully && ping.Result is { } roundTrip
                        ? (int)Math.Clamp(roundTrip, 0, UnreachablePing)
                        : UnreachablePing;
                }
                if (clock.Milliseconds - start >= UnreachablePing)
                {
                    return UnreachablePing;
                }
            }
            return UnreachablePing;
        }
        finally
        {
            await release.CancelAsync();
            // A failed ping that nobody waited for must not surface later as an unobserved fault.
            _ = ping.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
    }
}
