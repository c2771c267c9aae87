using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Scenes;

/// <summary>
/// The menu scene: the screens on the way into the game over the town of the backdrop (the window's colour until
/// it is loaded, or without one). Once signed in, the account
/// screens take over: the loader walks the account's set-up steps and leads to the account hub and the
/// character-slot menu over it (the debug road into the world off the menus' road).
/// </summary>
public static class FrontEndScene
{
    /// <summary>Builds the scene of a running client: the splash plays on its first menu scene only.</summary>
    public static void Build(Scene scene)
    {
        var session = ClientContext.Current.Session;
        bool intro = !session.IntroShown;
        session.IntroShown = true;
        Build(scene, new EntrySeams { Intro = intro, OpenMapEditor = SceneNav.GotoMapEditor });
    }

    /// <summary>Builds the scene; <paramref name="seams"/> replaces the machine's own (tests).</summary>
    public static EntryScreens Build(Scene scene, EntrySeams? seams)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.CreateObject("camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.Add<Camera>();
        cam.ClearColor = Program.Background;
        cam.OrthographicSize = 360;

        var style = Hud.GameHud.DefaultStyle(scene.Runtime.Graphics);
        var canvas = FrontEndStyle.Canvas(scene, "front end", style);
        // A menu scene opened to make a new character goes on by the debug road (its own object) instead.
        var road = scene.CreateObject("account steps").Add<AccountStepRoad>();
        // The character-slot menu ends the road; its entry comes before the new-character road (see ClientScenes).
        var characters = scene.FindFirst<CharacterMenuEntry>() ?? scene.CreateObject("CharacterMenuEntry").Add<CharacterMenuEntry>();
        seams ??= new EntrySeams();
        var screens = EntryScreens.Build(canvas, new EntrySeams
        {
            Platform = seams.Platform,
            // The town behind the menus, once the data sync has the map.
            Backdrop = seams.Backdrop ?? MenuBackdrop.Build(scene, cam),
            LoadLibrary = seams.LoadLibrary,
            OpenMapEditor = seams.OpenMapEditor,
            SignedIn = seams.SignedIn ?? road.Go,
            Intro = seams.Intro,
        }, open: !Session.CreateNewCharacter && !CharacterMenuEntry.OpensAtStart);
        road.Screens = screens;
        var blessings = new Hud.BlessingSprites();
        characters.Menus = Ui.Menus.Characters.CharacterMenusBuilder.Build(scene, style, blessings, Hud.HudTooltips.Look(style));
        Ui.Menus.Records.RecordMenusBuilder.JoinSlotMenu(characters.Menus.Slots, scene, style, blessings);
        Ui.Menus.Records.RecordMenusBuilder.JoinSlotMenuLeaderboards(characters.Menus.Slots, scene, style, blessings: blessings);
        Ui.Menus.Records.LineageScreen.JoinSlotMenu(characters.Menus.Slots, scene, style);
        road.Characters = characters;
        if (seams.SignedIn == null)
        {
            AccountScreensLink.Join(canvas, screens, road.IntoWorld, CharacterMenuEntry.RoadOn ? characters.Menus : null);
        }
        return screens;
    }
}

/// <summary>
/// Stands in for the account loading screen: loads the account under a cover and opens the screen of its setup
/// step, else the character-slot menu (or, off the menus' road, the debug road into the world).
/// </summary>
public sealed class AccountStepRoad : Behavior
{
    public const string LoadingText = "Loading account...";

    public EntryScreens? Screens { get; set; }

    /// <summary>The slot menu the road ends at on the menus' road; without it, or off that road, <see cref="IntoWorld"/>.</summary>
    public CharacterMenuEntry? Characters { get; set; }

    /// <summary>The road into the world; the debug road by default.</summary>
    public Action IntoWorld { get; set; } = SceneNav.GotoDebugPlay;

    /// <summary>The last account load.</summary>
    public Task? Loading { get; private set; }

    public void Go()
    {
        Loading = GoAsync();
        var cover = Ui.Frame.Loading.Show()?.SetTask(Loading).SetText(LoadingText);
        if (cover == null)
        {
            Runtime.MainThread.Forget(Loading, "account steps");
        }
    }

    private async Task GoAsync()
    {
        if (Screens is not { } screens)
        {
            return;
        }
        var response = await Core.WebService.Api.GetClient().AccountGetAsync();
        if (!screens.Session.IsOpen)
        {
            return;
        }
        if (response.StatusCode == 401)
        {
            Core.Settings.Prefs.ClearToken();
            screens.Session.Pop();
            return;
        }
        if (!response.Successful || response.Object is not { } account)
        {
            await Core.Seams.FrontEnd.Current.ShowAlert(LocalizedError, Core.WebService.ErrorMessages.Default(response.StatusCode));
            screens.Session.Pop();
            return;
        }
        ClientContext.Current.Session.Account = account;
        switch (account.SetupStep)
        {
            case AccountSetupStep.VerifyEmail:
                screens.Session.Push(screens.EmailVerification);
                break;
            case AccountSetupStep.ChooseUsername:
                screens.Session.Push(screens.Username);
                break;
            default:
                if (Characters is { Menus: not null } characters && CharacterMenuEntry.RoadOn)
                {
                    ClientServices.Log.Info("Signed in; choosing who to play.");
                    await characters.OpenSlotsAsync(screens.Session);
                    break;
                }
                ClientServices.Log.Info("Signed in; going into the world.");
                IntoWorld();
                break;
        }
    }

    private static string LocalizedError => Core.Localization.LocalizationMethods.GetLocalString("menu.error", false);
}
