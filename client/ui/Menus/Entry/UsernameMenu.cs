using Brindlecraft.Common.Model;
using Quarn.Api.Model.Functions;
using Quarn.Api.Model.Username;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Engine.UI;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The setup step that gives the account its public name. A label under the input says whether the name is being
/// checked, available, taken or invalid: names are checked on the device first, and one that passes is sent to the
/// web service once the player has stopped typing for two seconds; one answer is held for the last name sent.
/// </summary>
public sealed class UsernameMenu : EntryMenu
{
    public const float UsernameCheckInterval = 2;
    public const int MinLength = 3;
    public const int MaxLength = 12;
    public const string AssigningText = "Assigning username...";

    private string _lastCheckedUsername = "";
    private ServiceResponse? _lastCheckedResponse;
    private double _lastEditedTime;
    private string _usernameToCheck = "";
    private Task? _checkUsernameTask;
    private readonly InputText _typed = new();

    public InputField? UsernameInput { get; set; }

    public Label? AvailabilityLabel { get; set; }

    public Rgba AvailableColor { get; set; } = new(0, 255, 0);

    public Rgba UnavailableColor { get; set; } = new(255, 0, 0);

    public Rgba SearchingColor { get; set; } = new(255, 235, 4);

    public string Username => _typed.Read(UsernameInput);

    /// <summary>The key the label shows now (empty for none).</summary>
    public string AvailabilityKey { get; private set; } = "";

    /// <summary>Names sent for checking, in order.</summary>
    public int ChecksSent { get; private set; }

    /// <summary>Answers to those checks taken in, whether or not the name they were for is still shown.</summary>
    public int ChecksAnswered { get; private set; }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateEditedUsername();
        UpdateCheckUsername();
    }

    public void Back() => Pop();

    public void Submit()
    {
        string name = Username;
        if (IsValidUsername(name))
        {
            ShowLoading(CreateUsernameAsync(name), AssigningText);
        }
    }

    public bool IsValidUsername(string? username)
    {
        string? key = string.IsNullOrEmpty(username) ? "error.missingusername"
            : username.Length < MinLength ? "error.usernameshort"
            : username.Length > MaxLength ? "error.usernamelong"
            : !Validation.IsValidUsername(username) ? "error.usernameinvalid"
            : null;
        if (key != null)
        {
            Error(L(key));
            return false;
        }
        return true;
    }

    public void SetAvailabilityText(string textKey, Rgba color)
    {
        if (AvailabilityLabel != null && string.Equals(textKey, AvailabilityKey, StringComparison.Ordinal) && AvailabilityLabel.Color == color)
        {
            return;
        }
        AvailabilityKey = textKey;
        if (AvailabilityLabel != null)
        {
            AvailabilityLabel.Text = textKey.Length == 0 ? "" : L(textKey);
            AvailabilityLabel.Color = color;
        }
    }

    private double Now => Runtime.Time.RealTime;

    private void UpdateEditedUsername()
    {
        string t = Username;
        if (string.Equals(t, _usernameToCheck, StringComparison.Ordinal))
        {
            return;
        }
        // An error about the name before does not stand beside the check of a new one.
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        if (t.Length < MinLength)
        {
            SetAvailabilityText("", UnavailableColor);
        }
        else if (t.Length <= MaxLength && Validation.IsValidUsername(t))
        {
            _lastEditedTime = Now;
            _usernameToCheck = t;
            if (_checkUsernameTask == null && _lastCheckedResponse != null && string.Equals(t, _lastCheckedUsername, StringComparison.OrdinalIgnoreCase))
            {
                CheckUsernameCompleted(_lastCheckedResponse);
            }
            else
            {
                SetAvailabilityText("menu.usernamechecking", SearchingColor);
            }
        }
        else
        {
            SetAvailabilityText("menu.usernameinvalid", UnavailableColor);
        }
    }

    private void UpdateCheckUsername()
    {
        if (_checkUsernameTask == null && CanCheckUsername(_usernameToCheck))
        {
            _checkUsernameTask = CheckUsernameAsync(_usernameToCheck);
        }
        if (_checkUsernameTask is { IsCompleted: true })
        {
            _checkUsernameTask = null;
        }
    }

    private bool CanCheckUsername(string name) =>
        name.Length > 0
        && !string.Equals(name, _lastCheckedUsername, StringComparison.OrdinalIgnoreCase)
        && Now - _lastEditedTime >= UsernameCheckInterval;

    private async Task CheckUsernameAsync(string name)
    {
        _lastCheckedUsername = name;
        ChecksSent++;
        ServiceResponse answer = await ApiDoor.GetClient().UsernameCheckAsync(new CheckUsernameRequest { Username = name });
        _lastCheckedResponse = answer;
        ChecksAnswered++;
        CheckUsernameCompleted(answer);
    }

    private void CheckUsernameCompleted(ServiceResponse response)
    {
        if (!string.Equals(Username, _lastCheckedUsername, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        if (response.Successful)
        {
            SetAvailabilityText("menu.usernameavailable", AvailableColor);
        }
        else if (response.StatusCode == 409)
        {
            SetAvailabilityText("menu.usernametaken", UnavailableColor);
        }
        else if (response.StatusCode == 400)
        {
            SetAvailabilityText("menu.usernameinvalid", UnavailableColor);
        }
    }

    private async Task CreateUsernameAsync(string name)
    {
        var response = await ApiDoor.GetClient().UsernameCreateAsync(new CreateUsernameRequest { Username = name });
        if (response.Successful)
        {
            Pop();
            return;
        }
        // The error line says why; the availability line under the name (perhaps "taken" too, or an earlier
        // "free") gives way to it, so the answer is told once.
        SetAvailabilityText("", UnavailableColor);
        Error(ErrorMessages.UsernameCreate(Bare(response.StatusCode)));
    }
}
