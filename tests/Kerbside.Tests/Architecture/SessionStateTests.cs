/*
 * Reads each compiled assembly as metadata, takes its census of changeable statics and fails with
 * the list of those that no exemption covers. A static is exempt when its key is in ProgramWide,
 * when its type belongs to the session's own machinery, or when it is readonly and either listed
 * in FixedTables or a screen's declaration. The lists match by the text of MutableStatic.Key, so
 * renaming or moving a type or member means changing its entry too. Both assemblies are checked
 * against the same lists, so an entry that matches nothing in one of them is normal.
 */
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
    /// <summary>
    /// Each key is the declaring type's full name, with dots for nesting, then the member as
    /// written in source: an auto-property goes by its property name, not its backing field.
    /// Matching is ordinal, so case counts. The test looks only at the key; the text beside it is
    /// the reason for whoever reads the list. An entry here excuses the static whether or not it is
    /// readonly, which FixedTables does not, so a table that is only ever read belongs there, where
    /// losing its readonly is still noticed. Writing a key twice does not throw: the later reason
    /// replaces the earlier.
    /// </summary>
    private static readonly Dictionary<string, string> ProgramWide = new(StringComparer.Ordinal)
    {
        // content read once from the game's files; never changed after it is read, a session may put its own in place
        ["Kerbside.Game.Core.CarCatalogue.Shared"] = "the car catalogue, read once",
        ["Kerbside.Game.Street.LocationCatalogue.Shared"] = "the cities, read once",
        ["Kerbside.Game.Street.StreetCurves.BuiltIn"] = "the built-in curves, made once",
        ["Kerbside.Game.Missions.MissionTemplates.Shared"] = "the mission templates, read once",
        ["Kerbside.Game.Driving.CameraTuning.Shared"] = "the camera's tuning file, read once",
        ["Kerbside.Game.Driving.PlayerTuning.Shared"] = "the car's tuning file, read once",
        ["Kerbside.Game.Launch.GameStartup._catalogues"] = "the one reading of the catalogues at launch",
        ["Kerbside.Game.Launch.GameStartup.CataloguesGate"] = "guards that reading",
        ["Kerbside.Game.Ui.VersionInfo._current"] = "the build's version and date",
        ["Kerbside.Game.Core.GameContent._checked"] = "the catalogues already checked for their texts (the check reads only content)",
        ["Kerbside.Game.Core.GameContent.Gate"] = "guards that check",
        ["Kerbside.Game.Widgets.ScreenRegistry.Rules"] = "the screens' back rules, gathered once from their declarations",
        ["Kerbside.Game.Widgets.ScreenRegistry.Collected"] = "the screens' declarations, gathered once",
        ["Kerbside.Game.Street.BackdropArt.Landmarks"] = "the skylines' landmarks by city, written in the code",
        // meshes, materials and sounds made from fixed data, the same for every game; made once and kept
        ["Kerbside.Game.Street.CarMeshes._bodies"] = "car bodies built so far (guarded)",
        ["Kerbside.Game.Street.CarMeshes._parkedBodies"] = "parked car bodies built so far (guarded)",
        ["Kerbside.Game.Street.CarMeshes._wheels"] = "wheels built so far (guarded)",
        ["Kerbside.Game.Street.CarMeshes._loose"] = "loose parts built so far (guarded)",
        ["Kerbside.Game.Street.CarMeshes._builder"] = "the one builder of those meshes (guarded)",
        ["Kerbside.Game.Street.CarMeshes._paint"] = "the car paint material",
        ["Kerbside.Game.Street.CarMeshes._sirenLamp"] = "the siren lamp mesh",
        ["Kerbside.Game.Street.CarMeshes.Gate"] = "guards the car meshes",
        ["Kerbside.Game.Street.SirenLight._redOn"] = "a siren material",
        ["Kerbside.Game.Street.SirenLight._redOff"] = "a siren material",
        ["Kerbside.Game.Street.SirenLight._blueOn"] = "a siren material",
        ["Kerbside.Game.Street.SirenLight._blueOff"] = "a siren material",
        ["Korvel.Primitives._cube"] = "the unit cube",
        ["Kerbside.Game.Street.RoadArt._defaultCrack"] = "the road's crack mesh",
        ["Kerbside.Game.Street.RoadArt.DefaultRoad"] = "the road material",
        ["Kerbside.Game.Street.RoadArt.DefaultCracks"] = "the crack material",
        ["Kerbside.Game.Street.SpotArt._markerMesh"] = "the spot marker mesh",
        ["Kerbside.Game.Street.SpotArt._arrowOutline"] = "the spot arrow mesh",
        ["Kerbside.Game.Street.SpotArt._arrowFill"] = "the spot arrow mesh",
        ["Kerbside.Game.Street.SpotArt._arrowGlow"] = "the spot arrow mesh",
        ["Kerbside.Game.Street.SpotArt.LineMeshes"] = "bay lines by length (guarded)",
        ["Kerbside.Game.Street.SpotArt.CacheGate"] = "guards the bay lines",
        ["Kerbside.Game.Street.SpotArt.MarkerMaterial"] = "a spot material",
        ["Kerbside.Game.Street.SpotArt.ArrowOutlineMaterial"] = "a spot material",
        ["Kerbside.Game.Street.SpotArt.ArrowGlowMaterial"] = "a spot material",
        ["Kerbside.Game.Street.SpotArt.ArrowFillMaterial"] = "a spot material",
        ["Kerbside.Game.Street.SpotArt.TutorialArrow"] = "the tutorial arrow's effect template",
        ["Kerbside.Game.Street.PropArt.Cache"] = "prop meshes by kind, city and variant (guarded)",
        ["Kerbside.Game.Street.PropArt.CacheGate"] = "guards the prop meshes",
        ["Kerbside.Game.Street.CityBackdrop.Cache"] = "skyline meshes by city and height (guarded)",
        ["Kerbside.Game.Street.CityBackdrop.CacheGate"] = "guards the skylines",
        ["Kerbside.Game.Street.StreetMaterials.VertexLit"] = "a street material",
        ["Kerbside.Game.Street.StreetMaterials.Glow"] = "a street material",
        ["Kerbside.Game.Street.StreetMaterials.Backdrop"] = "a street material",
        ["Kerbside.Game.Sound.SoundBank._shared"] = "the synthesised sounds, made once per program",
        ["Kerbside.Game.Sound.SoundBank._firstStage"] = "their making",
        ["Kerbside.Game.Sound.SoundBank._synthesising"] = "their making",
        ["Kerbside.Game.Sound.SoundBank.Gate"] = "guards their making",
        ["Kerbside.Game.Sound.SoundBank.OtherStage"] = "their making",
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
        "Kerbside.Game.Dev.CarShowroom.Extras",
        "Kerbside.Game.Sound.CityPopLoop.D7",
        "Kerbside.Game.Sound.CityPopLoop.MelodyA",
        "Kerbside.Game.Sound.CityPopLoop.MelodyB",
        "Kerbside.Game.Sound.CityPopLoop.MelodyEnd",
        "Kerbside.Game.Sound.CityPopLoop.Progression",
        "Kerbside.Game.Collection.CollectionShowcase.Names",
        "Kerbside.Game.Collection.GarageArt.DefaultSprites",
        "Kerbside.Game.Core.ContentReader.Options",
        "Kerbside.Game.Street.CrackArt.Shapes",
        "Kerbside.Game.Sound.Dsp.SinTable",
        "Kerbside.Game.Services.EventLog.PlainUtf8",
        "Kerbside.Game.Core.GameDataFormat.Members",
        "Kerbside.Game.Dev.GameOverShowcase.Names",
        "Kerbside.Game.Ui.GameUI.DefaultColors",
        "Kerbside.Game.Widgets.LevelPlace.Order",
        "Kerbside.Game.Missions.MissionScreenLayout.PanelY",
        "Kerbside.Game.Missions.MissionShowcase.Names",
        "Kerbside.Game.Missions.MissionTemplates.PoolNames",
        "Kerbside.Game.Street.NoParkingArt.Looks",
        "Kerbside.Game.Street.PropArt.Kinds",
        "Kerbside.Game.Replays.ReplayFile.CrcTable",
        "Kerbside.Game.Replays.ReplayFile.Magic",
        "Kerbside.Game.Sound.Reverb.AllpassLengths",
        "Kerbside.Game.Sound.Reverb.CombLengths",
        "Kerbside.Game.Street.RoadArt.Looks",
        "Kerbside.Game.Dev.ScreenShowcase.Names",
        "Kerbside.Game.Sound.Sfx.ClickPitch",
        "Kerbside.Game.Sound.Sfx.ParkNotes",
        "Kerbside.Game.Sound.Sfx.SkidPitch",
        "Kerbside.Game.Sound.Sfx.TickPitch",
        "Kerbside.Game.Sound.SoundBank.LoopingClips",
        "Kerbside.Game.Street.StreetCurves.Names",
        "Kerbside.Game.Street.StreetLayout.CrossSlots",
        "Kerbside.Game.Street.StreetLayout.StraightSlots",
        "Kerbside.Game.Core.Var.BuiltInCardsBag",
        "Kerbside.Game.Core.Var.singleCardLevelRequirementDefault",
        "Kerbside.Game.Core.VehicleSkin.StreetPaints",
        "Korvel.Math.Math.bigSuffixes",
        "Korvel.Math.Math.smallSuffixes",
    };

    /// <summary>
    /// One row for each assembly, so a failure tells which one holds the stray. The census covers
    /// only types the module itself defines and does not go on into the assemblies it refers to: a
    /// static of the engine shows up in the engine's row, not in the game's. An assembly added to
    /// the program therefore needs a row of its own to be checked.
    /// </summary>
    [Theory]
    [InlineData("Kerbside.Game.dll")]
    [InlineData("Kerbside.Engine.dll")]
    public void Every_static_that_can_change_is_one_the_program_shares_by_design(string assembly)
    {
        // Reading the module runs none of its code, so no static initialiser fires and no game
        // state is made. The file is looked for beside the running tests, and a missing one throws
        // instead of passing with an empty census. The module stays open to the end of the test
        // because the census resolves field types through it.
        using var module = ModuleDefinition.ReadModule(Path.Combine(AppContext.BaseDirectory, assembly));
        // No filter is passed, so the whole module is searched, nested types included, apart from
        // what the compiler or a generator made. Consts and readonly values that cannot change are
        // already gone here and need no entry in the lists. A readonly field whose type cannot be
        // resolved counts as changeable, so it turns up as a stray and is not silently let
        // through.
        var census = MutableStatics.Census(module);
        // A static is a stray only if all three exemptions miss it. Take Dsp.SinTable, listed in
        // FixedTables: while it is readonly its reason begins with "readonly" and IsFixed drops
        // it; without the modifier the reason becomes "not readonly", IsFixed returns false and it
        // is reported although it is still listed. Session machinery is matched by the start of
        // the type's name, which takes in nested and generic types, and also any other type whose
        // full name begins the same way.
        var strays = census
            .Where(s => !ProgramWide.ContainsKey(s.Key) && !IsSessionMachinery(s) && !IsFixed(s))
            .Select(s => s.ToString())
            .ToList();
        // All strays are shown at once, each as key, field type and reason, for example
        // "Some.Type.counter : System.Int32 (not readonly)". The part before " : " is exactly the
        // key the lists compare, so it can be copied into an entry as it stands.
        Assert.True(strays.Count == 0,
            $"statics in {assembly} that would carry one game's state into the next (or into a test beside it):\n" + string.Join("\n", strays));
    }

    // a fixed table, or a screen's declaration of itself (its name, back rule and showcase entries)
    private static bool IsFixed(MutableStatic s) =>
        s.Why.StartsWith("readonly", StringComparison.Ordinal)
        && (FixedTables.Contains(s.Key) || s.FieldType == "Kerbside.Game.Widgets.ScreenDeclaration");

    // a generic kind's index, and the content a type shares, are machinery of the session itself
    private static bool IsSessionMachinery(MutableStatic s) =>
        s.Type.FullName.StartsWith("Kerbside.Engine.Core.GameSession", StringComparison.Ordinal)
        || s.Type.FullName.StartsWith("Kerbside.Engine.Core.SharedContent", StringComparison.Ordinal);
}
