namespace Quarn.Model.Enums;

/// <summary>The next step of account set-up, as the web service reports it.</summary>
public enum AccountSetupStep : int
{
    None = 0,
    Register = 1,
    VerifyEmail = 2,
    ChooseUsername = 3,
    AnalyticsConsent = 4,
}
