/*
 * Carries the player's analytics choice as the body of AnalyticsConsentAsync.
 */
namespace Quarn.Api.Model.Analytics;

/// <summary>Body of "/v1/analytics/consent".</summary>
public sealed class ConsentAnalyticsRequest
{
    public bool Consent { get; set; }
}
