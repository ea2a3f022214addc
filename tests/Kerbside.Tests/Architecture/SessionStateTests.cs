using Mono.Cecil;

namespace Kerbside.Tests.Architecture;

/// <summary>
/// What lives for a game lives in its game session, never in a static: a static that can change is one
/// of the program's own few, each named here with why it is shared by every game in the process. A new
/// one fails here; put it in the session (a state object of its class, got with GameSession.Get) or, if
/// it really is the program's, name it below with its reason.
/// </summary>
public sealed class SessionStateTests
{
    private static readonly Dictionary<string, string> ProgramWide = new(StringComparer.Ordinal)
    {
        // content read once from the game's files; never changed after it is read, a session may put its own in place
        ["Kerbside.Game.CarCatalogue.Shared"] = "the car catalogue, read once",
        ["Kerbside.Game.LocationCatalogue.Shared"] = "the cities, read once",
        ["Kerbside.Game.StreetCurves.BuiltIn"] = "the built-in curves, made once",
        ["Kerbside.Game.Missions.MissionTemplates.Shared"] = "the mission templates, read once",
        ["Kerbside.Game.CameraTuning.Shared"] = "the camera's tuning file, read once",
        ["Kerbside.Game.PlayerTuning.Shared"] = "the car's tuning file, read once",
        ["Kerbside.Game.GameStartup._catalogues"] = "the one reading of the catalogues at launch",
        ["Kerbside.Game.GameStartup.CataloguesGate"] = "guards that reading",
        ["Kerbside.Game.VersionInfo._current"] = "the build's version and date",
        ["Kerbside.Game.GameContent._checked"] = "the catalogues already checked for their texts (the check reads only content)",
        ["Kerbside.Game.GameContent.Gate"] = "guards that check",
        ["Kerbside.Game.ScreenRegistry.Rules"] = "the screens' back rules, gathered once from their declarations",
        ["Kerbside.Game.ScreenRegistry.Collected"] = "the screens' declarations, gathered once",
        ["Kerbside.Game.BackdropArt.Landmarks"] = "the skylines' landmarks by city, written in the code",
        // meshes, materials and sounds made from fixed data, the same for every game; made once and kept
        ["Kerbside.Game.CarMeshes._bodies"] = "car bodies built so far (guarded)",
        ["Kerbside.Game.CarMeshes._parkedBodies"] = "parked car bodies built so far (guarded)",
        ["Kerbside.Game.CarMeshes._wheels"] = "wheels built so far (guarded)",
        ["Kerbside.Game.CarMeshes._loose"] = "loose parts built so far (guarded)",
        ["Kerbside.Game.CarMeshes._builder"] = "the one builder of those meshes (guarded)",
        ["Kerbside.Game.CarMeshes._paint"] = "the car paint material",
        ["Kerbside.Game.CarMeshes._sirenLamp"] = "the siren lamp mesh",
        ["Kerbside.Game.CarMeshes.Gate"] = "guards the car meshes",
        ["Kerbside.Game.SirenLight._redOn"] = "a siren material",
        ["Kerbside.Game.SirenLight._redOff"] = "a siren material",
        ["Kerbside.Game.SirenLight._blueOn"] = "a siren material",
        ["Kerbside.Game.SirenLight._blueOff"] = "a siren material",
        ["Kerbside.Game.Primitives._cube"] = "the unit cube",
        ["Kerbside.Game.RoadArt._defaultCrack"] = "the road's crack mesh",
        ["Kerbside.Game.RoadArt.DefaultRoad"] = "the road material",
        ["Kerbside.Game.RoadArt.DefaultCracks"] = "the crack material",
        ["Kerbside.Game.SpotArt._markerMesh"] = "the spot marker mesh",
        ["Kerbside.Game.SpotArt._arrowOutline"] = "the spot arrow mesh",
        ["Kerbside.Game.SpotArt._arrowFill"] = "the spot arrow mesh",
        ["Kerbside.Game.SpotArt._arrowGlow"] = "the spot arrow mesh",
        ["Kerbside.Game.SpotArt.LineMeshes"] = "bay lines by length (guarded)",
        ["Kerbside.Game.SpotArt.CacheGate"] = "guards the bay lines",
        ["Kerbside.Game.SpotArt.MarkerMaterial"] = "a spot material",
        ["Kerbside.Game.SpotArt.ArrowOutlineMaterial"] = "a spot material",
        ["Kerbside.Game.SpotArt.ArrowGlowMaterial"] = "a spot material",
        ["Kerbside.Game.SpotArt.ArrowFillMaterial"] = "a spot material",
        ["Kerbside.Game.SpotArt.TutorialArrow"] = "the tutorial arrow's effect template",
        ["Kerbside.Game.PropArt.Cache"] = "prop meshes by kind, city and variant (guarded)",
        ["Kerbside.Game.PropArt.CacheGate"] = "guards the prop meshes",
        ["Kerbside.Game.CityBackdrop.Cache"] = "skyline meshes by city and height (guarded)",
        ["Kerbside.Game.CityBackdrop.CacheGate"] = "guards the skylines",
        ["Kerbside.Game.StreetMaterials.VertexLit"] = "a street material",
        ["Kerbside.Game.StreetMaterials.Glow"] = "a street material",
        ["Kerbside.Game.StreetMaterials.Backdrop"] = "a street material",
        ["Kerbside.Game.SoundBank._shared"] = "the synthesised sounds, made once per program",
        ["Kerbside.Game.SoundBank._firstStage"] = "their making",
        ["Kerbside.Game.SoundBank._synthesising"] = "their making",
        ["Kerbside.Game.SoundBank.Gate"] = "guards their making",
        ["Kerbside.Game.SoundBank.OtherStage"] = "their making",
        // the program's log: one console and one file for the process
        ["Kerbside.Engine.Core.Log._file"] = "the log file",
        ["Kerbside.Engine.Core.Log.Gate"] = "guards the log",
        ["Kerbside.Engine.Core.Log.ToConsole"] = "whether the log also goes to the console",
        ["Kerbside.Engine.Core.Log._listeners"] = "who listens, per flow of execution",
        // the session itself
        ["Kerbside.Engine.Core.GameSession._current"] = "the session of each flow of execution",
        ["Kerbside.Engine.Core.GameSession._kinds"] = "how many kinds of session state there are",
    };

    // fixed tables and settings written once in the code (numbers, names, notes, formats): nothing writes to them
    private static readonly HashSet<string> FixedTables = new(StringComparer.Ordinal)
    {
        "Kerbside.Engine.Input.ActionMap.Buttons",
        "Kerbside.Engine.Input.ActionMap.Keys",
        "Kerbside.Engine.Storage.JsonRecords.Options",
        "Kerbside.Engine.Storage.SettingsStore.StoredSettingsJson.Options",
        "Kerbside.Engine.UI.UiIcons.All",
        "Kerbside.Game.CarShowroom.Extras",
        "Kerbside.Game.CityPopLoop.D7",
        "Kerbside.Game.CityPopLoop.MelodyA",
        "Kerbside.Game.CityPopLoop.MelodyB",
        "Kerbside.Game.CityPopLoop.MelodyEnd",
        "Kerbside.Game.CityPopLoop.Progression",
        "Kerbside.Game.Collection.CollectionShowcase.Names",
        "Kerbside.Game.Collection.GarageArt.DefaultSprites",
        "Kerbside.Game.ContentReader.Options",
        "Kerbside.Game.CrackArt.Shapes",
        "Kerbside.Game.Dsp.SinTable",
        "Kerbside.Game.EventLog.PlainUtf8",
        "Kerbside.Game.GameDataFormat.Members",
        "Kerbside.Game.GameOverShowcase.Names",
        "Kerbside.Game.GameUI.DefaultColors",
        "Kerbside.Game.LevelPlace.Order",
        "Kerbside.Game.Missions.MissionScreenLayout.PanelY",
        "Kerbside.Game.Missions.MissionShowcase.Names",
        "Kerbside.Game.Missions.MissionTemplates.PoolNames",
        "Kerbside.Game.NoParkingArt.Looks",
        "Kerbside.Game.PropArt.Kinds",
        "Kerbside.Game.Replays.ReplayFile.CrcTable",
        "Kerbside.Game.Replays.ReplayFile.Magic",
        "Kerbside.Game.Reverb.AllpassLengths",
        "Kerbside.Game.Reverb.CombLengths",
        "Kerbside.Game.RoadArt.Looks",
        "Kerbside.Game.ScreenShowcase.Names",
        "Kerbside.Game.Sfx.ClickPitch",
        "Kerbside.Game.Sfx.ParkNotes",
        "Kerbside.Game.Sfx.SkidPitch",
        "Kerbside.Game.Sfx.TickPitch",
        "Kerbside.Game.SoundBank.LoopingClips",
        "Kerbside.Game.StreetCurves.Names",
        "Kerbside.Game.StreetLayout.CrossSlots",
        "Kerbside.Game.StreetLayout.StraightSlots",
        "Kerbside.Game.Var.BuiltInCardsBag",
        "Kerbside.Game.Var.singleCardLevelRequirementDefault",
        "Kerbside.Game.VehicleSkin.StreetPaints",
        "Korvel.Math.Math.bigSuffixes",
        "Korvel.Math.Math.smallSuffixes",
    };

    [Theory]
    [InlineData("Kerbside.Game.dll")]
    [InlineData("Kerbside.Engine.dll")]
    public void Every_static_that_can_change_is_one_the_program_shares_by_design(string assembly)
    {
        using var module = ModuleDefinition.ReadModule(Path.Combine(AppContext.BaseDirectory, assembly));
        var census = MutableStatics.Census(module);
        var strays = census
            .Where(s => !ProgramWide.ContainsKey(s.Key) && !IsSessionMachinery(s) && !IsFixed(s))
            .Select(s => s.ToString())
            .ToList();
        Assert.True(strays.Count == 0,
            $"statics in {assembly} that would carry one game's state into the next (or into a test beside it):\n" + string.Join("\n", strays));
    }

    // a fixed table, or a screen's declaration of itself (its name, back rule and showcase entries)
    private static bool IsFixed(MutableStatic s) =>
        s.Why.StartsWith("readonly", StringComparison.Ordinal)
        && (FixedTables.Contains(s.Key) || s.FieldType == "Kerbside.Game.ScreenDeclaration");

    // a generic kind's index, and the content a type shares, are machinery of the session itself
    private static bool IsSessionMachinery(MutableStatic s) =>
        s.Type.FullName.StartsWith("Kerbside.Engine.Core.GameSession", StringComparison.Ordinal)
        || s.Type.FullName.StartsWith("Kerbside.Engine.Core.SharedContent", StringComparison.Ordinal);
}
