using System.Globalization;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Functions;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Engine;
using Quarn.Engine.UI;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>A strength and the colour its bar takes.</summary>
public readonly record struct PasswordStrengthColor(PasswordStrength Strength, Rgba Color);

/// <summary>
/// Turns an account into a registered one: e-mail, password twice with a live strength bar, and date of birth,
/// all checked on the device before anything is sent. Without a stored token a guest account is made first and
/// then registered; that guest's token is kept only by this menu until its registration succeeds, so a refused
/// registration leaves no one signed in (a player who chose to register is never put in the world as a guest) and a
/// second attempt registers the same guest.
/// </summary>
public sealed class RegisterMenu : EntryMenu
{
    public const string RegisteringText = "Registering account...";

    private readonly Dictionary<PasswordStrength, Rgba> _passwordStrengthColors = [];
    private DateTime? _dateOfBirth;
    private bool _noClear;
    private readonly InputText _typedPassword = new();
    private Quarn.Api.Model.Token.CreateTokenResponse? _guestToRegister;

    public InputField? EmailInput { get; set; }

    public InputField? PasswordInput { get; set; }

    public InputField? ConfirmPasswordInput { get; set; }

    public Slider? PasswordStrengthSlider { get; set; }

    public Image? PasswordStrengthSliderImage { get; set; }

    public PasswordStrengthColor[] PasswordStrengthColors { get; set; } = [];

    /// <summary>Shows the chosen date.</summary>
    public Label? DateOfBirthInput { get; set; }

    public Label? DateOfBirthPlaceholder { get; set; }

    public MonthGridPicker? DatePicker { get; set; }

    public string? Email => TextOf(EmailInput);

    public string? Password => TextOf(PasswordInput);

    public DateTime? DateOfBirth => _dateOfBirth;

    /// <summary>The last registration started.</summary>
    public Task? RegisterTask { get; private set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        // Heard only while open: a closed menu shows nothing to write again, and the service outlives the scene.
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        LocalizationMethods.Service.LocaleChanged += LanguageChanged;
        if (_noClear)
        {
            _noClear = false;
            return;
        }
        foreach (var input in (ReadOnlySpan<InputField?>)[EmailInput, PasswordInput, ConfirmPasswordInput])
        {
            if (input != null)
            {
                input.Text = "";
            }
        }
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        _dateOfBirth = null;
        if (DateOfBirthInput != null)
        {
            DateOfBirthInput.Text = "";
        }
        _passwordStrengthColors.Clear();
        foreach (var pair in PasswordStrengthColors)
        {
            if (!_passwordStrengthColors.TryAdd(pair.Strength, pair.Color))
            {
                throw new InvalidOperationException("The strength " + pair.Strength + " has two colours.");
            }
        }
        if (DateOfBirthPlaceholder != null)
        {
            DateOfBirthPlaceholder.Text = GetShortDateString(new DateTime(1970, 1, 1));
            DateOfBirthPlaceholder.Object.SetActive(true);
        }
        UpdatePasswordStrength();
    }

    protected override void OnExit()
    {
        base.OnExit();
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        UpdatePasswordStrength();
    }

    public void UpdatePasswordStrength()
    {
        PasswordStrength strength = Api.Model.Functions.Password.GetPasswordStrength(_typedPassword.Read(PasswordInput));
        if (PasswordStrengthSlider != null)
        {
            PasswordStrengthSlider.Value = (int)strength * 0.25f;
        }
        if (PasswordStrengthSliderImage != null)
        {
            PasswordStrengthSliderImage.Color = _passwordStrengthColors.TryGetValue(strength, out Rgba color) ? color : Rgba.White;
        }
    }

    /// <summary>For the date control: opens the month grid on the chosen date, or the years up to ten years back.</summary>
    public void SelectDateOfBirth()
    {
        if (DatePicker == null)
        {
            return;
        }
        DateTime now = DateTime.Now;
        // While the grid is open, going back closes the grid, not the registration.
        bool escapeCloses = EscapeToClose;
        EscapeToClose = false;
        var opener = Runtime.Ui.Selected;
        DatePicker.Closed = () =>
        {
            EscapeToClose = escapeCloses;
            if (IsOpen)
            {
                SelectObject(opener);
            }
        };
        // With no date chosen yet it starts on the years: a year, a month, then a day.
        if (_dateOfBirth is { } chosen)
        {
            DatePicker.Open(chosen, now, Culture(), DateOfBirthChanged);
        }
        else
        {
            DatePicker.OpenYears(now.AddYears(-10), now, Culture(), DateOfBirthChanged);
        }
    }

    public void DateOfBirthChanged(DateTime date)
    {
        _dateOfBirth = date;
        if (DateOfBirthInput != null)
        {
            DateOfBirthInput.Text = GetShortDateString(date);
        }
        // The example date only stands in for a date not chosen yet.
        DateOfBirthPlaceholder?.Object.SetActive(false);
    }

    /// <summary>The date in the short pattern of the selected language's culture.</summary>
    public static string GetShortDateString(DateTime date)
    {
        var culture = Culture();
        return date.ToString(culture.DateTimeFormat.ShortDatePattern, culture);
    }

    /// <summary>The culture of the selected language; the invariant one when it names none.</summary>
    public static CultureInfo Culture()
    {
        try
        {
            return CultureInfo.GetCultureInfo(LocalizationMethods.Service.SelectedLocale);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    public void LanguageChanged()
    {
        if (_dateOfBirth is { } date && DateOfBirthInput != null)
        {
            DateOfBirthInput.Text = GetShortDateString(date);
        }
        if (DateOfBirthPlaceholder != null)
        {
            DateOfBirthPlaceholder.Text = GetShortDateString(new DateTime(1970, 1, 1));
        }
    }

    /// <summary>The next entering keeps what the inputs hold.</summary>
    public void NoClear() => _noClear = true;

    public void Register()
    {
        if (!ValidateInput())
        {
            return;
        }
        RegisterTask = RegisterAsync(Email!, Password!, _dateOfBirth!.Value);
        ShowLoading(RegisterTask, RegisteringText);
    }

    /// <summary>The checks in order; the first that fails is reported and nothing is sent.</summary>
    public bool ValidateInput()
    {
        string? failure = FirstFailure(Email, Password, TextOf(ConfirmPasswordInput), _dateOfBirth);
        if (failure != null)
        {
            Error(failure);
            return false;
        }
        return true;
    }

    /// <summary>The message of the first failing check, or none.</summary>
    public static string? FirstFailure(string? email, string? password, string? confirmation, DateTime? dateOfBirth)
    {
        if (string.IsNullOrEmpty(email))
        {
            return L("error.missingemail");
        }
        if (string.IsNullOrEmpty(password))
        {
            return L("error.missingpassword");
        }
        if (dateOfBirth is not { } born)
        {
            return L("error.missingdateofbirth");
        }
        if (!Validation.IsValidEmail(email))
        {
            return L("error.invalidemail");
        }
        PasswordValidationResults result = Validation.IsValidPassword(password);
        if ((result & PasswordValidationResults.TooShort) != 0)
        {
            return L("error.passwordshort");
        }
        if ((result & PasswordValidationResults.NoLower) != 0)
        {
            return "Password must contain a lowercase letter.";
        }
        if ((result & PasswordValidationResults.NoUpper) != 0)
        {
            return "Password must contain an uppercase letter.";
        }
        if ((result & PasswordValidationResults.NoSymbol) != 0)
        {
            return "Password must contain at least 1 symbol.";
        }
        if (result != PasswordValidationResults.Valid)
        {
            return L("error.passwordinvalid");
        }
        if (!string.Equals(confirmation, password, StringComparison.Ordinal))
        {
            return L("error.passwordnotmatch");
        }
        if (!Validation.IsValidDateOfBirth(born))
        {
            return L("error.13yearsold");
        }
        return null;
    }

    private async Task RegisterAsync(string email, string password, DateTime dateOfBirth)
    {
        bool ownGuest = !Prefs.HasToken();
        if (ownGuest && _guestToRegister == null)
        {
            await ApiDoor.Delay();
            var created = await ApiDoor.GetClient().AccountCreateAsync();
            if (!created.Successful || created.Object?.Token is not { } token)
            {
                ClientServices.Log.Error("Unable to register, received status code: " + created.StatusCode.ToString(CultureInfo.InvariantCulture));
                Error(ErrorMessages.AccountCreate(Bare(created.StatusCode)));
                return;
            }
            _guestToRegister = token;
        }
        await ApiDoor.Delay();
        var client = ApiDoor.GetClient();
        if (ownGuest && _guestToRegister is { } guest)
        {
            // The guest is not signed in until it is registered: its token goes with this call alone.
            client.Token = guest.Value;
        }
        var response = await client.AccountRegisterAsync(new RegisterAccountRequest
        {
            Email = email,
            Password = password,
            DateOfBirth = dateOfBirth,
            AgreedToTerms = true,
        });
        if (response.Successful)
        {
            if (ownGuest && _guestToRegister is { } registered)
            {
                Prefs.SetToken(registered);
            }
            _guestToRegister = null;
            if (ClientContext.Current.Session.Account is { } account)
            {
                account.Email = email.ToLowerInvariant();
            }
            Pop();
            return;
        }
        ClientServices.Log.Error("Unable to register, received status code: " + response.StatusCode.ToString(CultureInfo.InvariantCulture));
        Error(ErrorMessages.AccountRegister(Bare(response.StatusCode)));
    }
}
