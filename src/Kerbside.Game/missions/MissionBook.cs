using System.Globalization;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Missions;

/// <summary>
/// One mission of the live set as the missions screen shows it: its saved record, the progress shown
/// (never above the goal), the progress at the last quiet display (the bar of a gain starts there),
/// and whether it was completed and paid.
/// </summary>
public sealed class LiveMission
{
    public LiveMission(MissionSaveData data, int objectCount)
    {
        this.data = data;
        this.objectCount = objectCount;
        complete = data.complete;
    }

    public readonly MissionSaveData data;

    /// <summary>The slot, 1 to 3.</summary>
    public readonly int objectCount;

    public double challengeCurrentValue;

    public double challangeOldValue;

    public bool complete;

    public ChallengeType challenge => (ChallengeType)data.challenge;

    public double challengeCompleteValue => data.challangeCompleteValue;

    public int reward => data.reward;

    /// <summary>The progress the statistics give now, held to the goal.</summary>
    public double Progress => Math.Min(challengeCompleteValue, MissionBook.GetProgress(data));

    /// <summary>The shown progress catches up with the statistics.</summary>
    public void RefreshShown() => challengeCurrentValue = Progress;
}

/// <summary>
/// The missions: from level 5 on the player always has three, one per slot, dealt as a set on reaching
/// level 5 and then once a calendar day (the day of the year on the platform's clock). A mission counts
/// the play statistics since its set was dealt; a completed one pays cards from the reward bag of its
/// difficulty. The live set outlives the scene reloads between runs and is kept in "MissionSave.dat".
/// </summary>
public static class MissionBook
{
    /// <summary>The three missions of today, slot order; empty until the first deal or load of the launch.</summary>
    public static LiveMission?[] live => Held.live;

    /// <summary>Missions are shown and paid from <see cref="Var.MISSION_START_LEVEL"/> on.</summary>
    public static bool MissionsAvailable => Var.currentLevel >= Var.MISSION_START_LEVEL;

    /// <summary>The platform's local clock (tests move it).</summary>
    public static DateTime Now => App.HasCurrent ? App.Current.Platform.LocalNow : DateTime.Now;

    /// <summary>Today's day of the year: missions change when it changes.</summary>
    public static int Today => Now.DayOfYear;

    /// <summary>There is a live set of three missions.</summary>
    public static bool HasLiveSet => Array.TrueForAll(live, m => m is not null);

    /// <summary>The live missions that are dealt, slot order.</summary>
    public static IEnumerable<LiveMission> Live
    {
        get
        {
            foreach (var m in live)
            {
                if (m is not null)
                {
                    yield return m;
                }
            }
        }
    }

    /// <summary>Forgets the live set (a new game, a launch in tests).</summary>
    public static void ClearLive()
    {
        Array.Clear(live);
        Var.currentMissions = new CurrentMissions();
    }

    /// <summary>
    /// Brings the missions up to date (every scene load, and the screen's day change): today's set is
    /// kept, a new day deals the next set and saves.
    /// </summary>
    public static void CheckNewMissions()
    {
        if (!Var.saveLoaded)
        {
            // Neither the day of the last deal nor the set count is known yet, and a deal would save.
            Log.Warning("the missions were brought up to date before the save game was read; they wait for it");
            return;
        }
        var today = Today;
        if (today == Var.missionDate && Var.missionsSeen != 0)
        {
            LoadMissions();
        }
        else
        {
            Var.missionDate = today;
            SetMissions(true);
        }
    }

    /// <summary>The first set, on reaching <see cref="Var.MISSION_START_LEVEL"/>: template 0 of every pool, for today.</summary>
    public static void StartMissions()
    {
        Var.missionsSeen = 0;
        // The set belongs to today, or the next scene load would take it for yesterday's and deal again.
        Var.missionDate = Today;
        SetMissions(true);
    }

    /// <summary>
    /// Restores today's set: the one in memory, or at the first load of a launch the mission save. No
    /// usable save deals a fresh set without counting it. The shown progress catches up with the
    /// statistics, except on the reload of a revive (the run goes on and its gains are still to show).
    /// </summary>
    public static void LoadMissions()
    {
        if (!HasLiveSet)
        {
            var saved = Var.LoadMissionData();
            if (saved is null)
            {
                Var.missionsSeen = 0;
                SetMissions(false);
                return;
            }
            for (var k = 0; k < live.Length; k++)
            {
                live[k] = new LiveMission(saved.missions[k]!, k + 1);
                Var.currentMissions.missions[k] = saved.missions[k];
            }
            RefreshShown();
            return;
        }
        if (!GameLogic.REVIVING)
        {
            RefreshShown();
        }
    }

    private static void RefreshShown()
    {
        foreach (var m in Live)
        {
            m.RefreshShown();
        }
    }

    /// <summary>
    /// Deals a new set: the statistics start over, and every slot takes its pool's template number
    /// <see cref="Var.missionsSeen"/> (starting over at the pool's end). With <paramref name="save"/>
    /// the set is counted and the game saved.
    /// </summary>
    public static void SetMissions(bool save)
    {
        ResetChallenges();
        var templates = MissionTemplates.Current;
        for (var k = 0; k < live.Length; k++)
        {
            SetMission(k, templates.Pool(k));
        }
        if (save)
        {
            Var.missionsSeen++;
            if (Var.saveLoaded)
            {
                Var.Save();
            }
        }
    }

    /// <summary>Deals one slot (0 to 2) from its pool.</summary>
    public static void SetMission(int slot, MissionData[] pool)
    {
        if (pool.Length == 0)
        {
            Log.Error($"mission slot {slot + 1} has no templates; it keeps its mission");
            return;
        }
        var template = pool[(int)((uint)Var.missionsSeen % (uint)pool.Length)];
        var carName = MissionData.IsSpecificCar(template.misionType) ? DrawOwnedCar() : template.carName;
        var record = new MissionSaveData
        {
            challenge = (int)template.misionType,
            challangeCompleteValue = template.challangeCompleteValue,
            complete = false,
            reward = (int)template.missionDifficulty,
            location = template.location.Number,
            rarity = (int)template.rarity,
            direction = (int)template.parkDirection,
            knockOverObject = (int)template.knockOverObject,
            difficulty = (int)template.missionDifficulty,
            carName = carName,
        };
        if (MissionData.IsEarnings(template.misionType))
        {
            record.challangeCompleteValue = ScaledEarningsGoal(template.challangeCompleteValue, DeckParkEarnings());
        }
        // A goal of 0 would be done before it starts and its bar would divide by it.
        record.challangeCompleteValue = Math.Max(record.challangeCompleteValue, MissionData.IsEarnings(template.misionType) ? 10d : 1d);
        live[slot] = new LiveMission(record, slot + 1);
        Var.currentMissions.missions[slot] = record;
    }

    // A car of the player's collection, drawn uniformly; the first starting car when there is none.
    private static string DrawOwnedCar()
    {
        var owned = Var.unlockedCars;
        if (owned.Count == 0)
        {
            return CarCatalogue.Current.startingCars[0].carName;
        }
        return owned[Rng.Shared.Range(0, owned.Count)].carName;
    }

    /// <summary>What the deck's cars earn per park together, before abilities.</summary>
    public static float DeckParkEarnings()
    {
        var sum = 0f;
        foreach (var car in Var.selectedCars)
        {
            var skin = Var.GetCar(car.carName);
            if (skin is not null)
            {
                sum += Var.GetParkingBonus(GameLogic.GetParkBonus(skin.rarity), car.carsOwned);
            }
        }
        return sum;
    }

    /// <summary>The deck's earnings per park make money goals larger: 1 up to 200, then in proportion.</summary>
    public static float GetEarningsTargetMultiplier(float selectedCarEarnings) => MathF.Max(1f, selectedCarEarnings / 200f);

    /// <summary>An earnings goal for a deck that earns <paramref name="deckEarnings"/> per park, in tens of dollars.</summary>
    public static double ScaledEarningsGoal(float templateGoal, float deckEarnings)
    {
        var m = GetEarningsTargetMultiplier(deckEarnings);
        return 10f * MathF.Round(templateGoal * m / 10f, MidpointRounding.ToEven);
    }

    /// <summary>Every statistic a mission reads starts over (a new set).</summary>
    public static void ResetChallenges() => Var.ResetMissionStatistics();

    /// <summary>What the statistics count toward a mission now.</summary>
    public static double GetProgress(MissionSaveData mission)
    {
        var direction = (MissionParkDirection)mission.direction;
        int Sides(int left, int right, int either) => direction switch
        {
            MissionParkDirection.Either => either,
            MissionParkDirection.Left => left,
            MissionParkDirection.Right => right,
            _ => 0,
        };
        int ByRarity(int[] counts) => mission.rarity >= 0 && mission.rarity < counts.Length ? counts[mission.rarity] : 0;
        return (ChallengeType)mission.challenge switch
        {
            ChallengeType.parkings => Sides(Var.parkingsCountTotalL, Var.parkingsCountTotalR, Var.parkingsCountTotalL + Var.parkingsCountTotalR),
            ChallengeType.perfectParkings => Sides(Var.perfectParkingsL, Var.perfectParkingsR, Var.perfectParkingsL + Var.perfectParkingsR),
            ChallengeType.knockOverObjects => (KnockOverObjectType)mission.knockOverObject switch
            {
                KnockOverObjectType.Any => Var.objectsKnockedDown,
                KnockOverObjectType.Lamp => Var.lampsKnockedDown,
                KnockOverObjectType.Hydrant => Var.hydrantsKnockedDown,
                KnockOverObjectType.Trash => Var.trashKnockedDown,
                KnockOverObjectType.Cone => Var.conesKnockedDown,
                _ => 0,
            },
            ChallengeType.earnings => Var.dollarsEarned,
            ChallengeType.perfectEarnings => Var.perfectDollarsEarned,
            ChallengeType.notMissParkingSpot => Sides(Var.notMissedParkingSpotsL, Var.notMissedParkingSpotsR, Var.notMissedParkingSpots),
            ChallengeType.getCards => Var.cardsRecieved,
            ChallengeType.getRarityCars => ByRarity(Var.cardsRecievedRarity),
            ChallengeType.upgradeCars => Var.upgradesRecieved,
            ChallengeType.upgradeRarityCars => ByRarity(Var.upgradesRecievedRarity),
            ChallengeType.parkSpecificCarPerfectly => CountOf(Var.perfectParkingsSpecificCar, mission.carName),
            ChallengeType.parkSpecificCar => CountOf(Var.parkingsSpecificCar, mission.carName),
            ChallengeType.perfectParkingStreak => Var.bestPerfectStreak,
            _ => 0,
        };
    }

    private static int CountOf(List<SaveCar> counters, string? carName)
    {
        foreach (var c in counters)
        {
            if (c.carName == carName)
            {
                return c.carsOwned;
            }
        }
        return 0;
    }

    /// <summary>The mission's text in the player's language, with <paramref name="val"/> as its number.</summary>
    public static string GetDescription(MissionSaveData mission, double val)
    {
        var type = (ChallengeType)mission.challenge;
        var key = type switch
        {
            ChallengeType.parkings => "mission_park_cars",
            ChallengeType.perfectParkings => "mission_park_perfect",
            ChallengeType.knockOverObjects => (KnockOverObjectType)mission.knockOverObject switch
            {
                KnockOverObjectType.Lamp => "mission_knock_over_lamp",
                KnockOverObjectType.Hydrant => "mission_knock_over_hydrant",
                KnockOverObjectType.Trash => "mission_knock_over_trash",
                KnockOverObjectType.Cone => "mission_knock_over_cone",
                KnockOverObjectType.Piano => "mission_knock_over_piano",
                KnockOverObjectType.Furniture => "mission_knock_over_furniture",
                KnockOverObjectType.Bycicle => "mission_knock_over_bycicle",
                _ => "mission_knock_over_any",
            },
            ChallengeType.earnings => "mission_earnings",
            ChallengeType.perfectEarnings => "mission_perfect_earnings",
            ChallengeType.notMissParkingSpot => "mission_not_miss_spot",
            ChallengeType.getCards => "mission_get_cards",
            ChallengeType.getRarityCars => "mission_get_rarity_cards",
            ChallengeType.upgradeCars => "mission_upgrade_cars",
            ChallengeType.upgradeRarityCars => "mission_upgrade_rarity_cars",
            ChallengeType.parkSpecificCarPerfectly => "mission_park_perfect_specific",
            ChallengeType.parkSpecificCar => "mission_park_specific",
            ChallengeType.perfectParkingStreak => "mission_perfect_streak",
            _ => null,
        };
        if (key is null)
        {
            return "Free";
        }
        if (MissionData.IsDirectional(type))
        {
            switch ((MissionParkDirection)mission.direction)
            {
                case MissionParkDirection.Either:
                    break;
                case MissionParkDirection.Left:
                    key += "_left";
                    break;
                case MissionParkDirection.Right:
                    key += "_right";
                    break;
                default:
                    return "Free";
            }
        }
        var number = Math.Round(val, MidpointRounding.ToEven).ToString("0", CultureInfo.CurrentCulture);
        var text = BraskKit.getLocalizedString(key, number);
        if (MissionData.HasRarity(type))
        {
            text = text.Replace("#", RarityName(mission.rarity), StringComparison.Ordinal);
        }
        else if (MissionData.IsSpecificCar(type))
        {
            text = text.Replace("#", mission.carName ?? "", StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The localised name of a rarity ("RARE").</summary>
    public static string RarityName(int rarity) => BraskKit.getLocalizedString(((CarRarity)Math.Clamp(rarity, 0, 3)) switch
    {
        CarRarity.Rare => "rarity_rare",
        CarRarity.Epic => "rarity_epic",
        CarRarity.Legendary => "rarity_legendary",
        _ => "rarity_common",
    });

    /// <summary>
    /// The reward bag of a difficulty (cards by rarity): the easy and medium bags, and for a hard mission
    /// the good bag every <c>missionGoodRewardInterval</c> sets, else the hard bag. A copy each time.
    /// </summary>
    public static int[] GetMissionBag(int difficulty)
    {
        int[] bag = (MissionDifficulty)difficulty switch
        {
            MissionDifficulty.Medium => Var.missionMediumShuffleBag,
            MissionDifficulty.Hard => GoodRewardTurn() ? Var.missionHardShuffleBagGood : Var.missionHardShuffleBag,
            _ => Var.missionEasyShuffleBag,
        };
        return [.. bag];
    }

    private static bool GoodRewardTurn()
    {
        var interval = BraskKit.gameConfig.missionGoodRewardInterval;
        return interval <= 0 || Var.missionsSeen % interval == 0;
    }

    /// <summary>The highest rarity a bag gives (common when it gives none).</summary>
    public static CarRarity HighestRarity(int[] bag)
    {
        for (var r = bag.Length - 1; r > 0; r--)
        {
            if (bag[r] > 0)
            {
                return (CarRarity)Math.Min(r, 3);
            }
        }
        return CarRarity.Common;
    }

    /// <summary>No live mission shows less than its goal (also true with no missions).</summary>
    public static bool AllMissionsComplete()
    {
        foreach (var m in Live)
        {
            if (m.challengeCurrentValue < m.challengeCompleteValue)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Some live mission's statistics went past what it shows (the run advanced it).</summary>
    public static bool isCurrentMissonsIncreased()
    {
        foreach (var m in Live)
        {
            if (m.challengeCurrentValue < m.Progress)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Completes a mission that reached its goal, once: it is marked done, its reward cards are drawn
    /// from its bag (one car each, no car twice), added to the collection and counted as cards won (which
    /// saves, the mission with them), and the event "mission_completed" is written. Returns the cards for
    /// the reveal; none for a mission already done or short of its goal.
    /// </summary>
    public static List<CardStruct> Complete(LiveMission mission)
    {
        if (mission.complete || mission.challengeCurrentValue < mission.challengeCompleteValue)
        {
            return [];
        }
        mission.complete = true;
        mission.data.complete = true;
        var cards = new List<CardStruct>();
        if (mission.reward > 0)
        {
            var bag = GetMissionBag(mission.data.difficulty);
            var total = 0;
            foreach (var n in bag)
            {
                total += Math.Max(0, n);
            }
            var draw = (int[])bag.Clone();
            cards = CarDeck.GetCardList(total, ref draw, (int[])bag.Clone(), true, false);
        }
        // The cards are the player's (and counted for the missions) the moment the mission is done,
        // saved together with the mission marked done: a game closed while they are revealed loses
        // nothing and pays nothing twice. The reveal that follows gives nothing more.
        Kerbside.Game.Collection.CardRewards.Grant(cards);
        BraskKit.trackEvent("mission_completed", new Dictionary<string, object?>
        {
            ["Set number"] = Var.missionsSeen,
            ["Mission number"] = mission.objectCount.ToString(CultureInfo.InvariantCulture),
            ["Mission objective"] = mission.challenge.ToString(),
        });
        return cards;
    }

    /// <summary>
    /// Why a saved mission cannot be played (none when it can): an unknown challenge, side or prop, a
    /// rarity outside the four, or a goal that is not a number above 0.
    /// </summary>
    public static string? Problem(MissionSaveData? m)
    {
        if (m is null)
        {
            return "a slot holds no mission";
        }
        if (!Enum.IsDefined((ChallengeType)m.challenge))
        {
            return $"the challenge {m.challenge} is unknown";
        }
        if (!Enum.IsDefined((MissionParkDirection)m.direction))
        {
            return $"the direction {m.direction} is unknown";
        }
        if (!Enum.IsDefined((KnockOverObjectType)m.knockOverObject))
        {
            return $"the prop kind {m.knockOverObject} is unknown";
        }
        if (m.rarity is < 0 or > 3)
        {
            return $"the rarity {m.rarity} is not one of the four";
        }
        if (!double.IsFinite(m.challangeCompleteValue) || m.challangeCompleteValue <= 0)
        {
            return $"the goal {m.challangeCompleteValue.ToString(CultureInfo.InvariantCulture)} is not a number above 0";
        }
        return null;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What MissionBook keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal LiveMission?[] live = new LiveMission?[CurrentMissions.SlotCount];
    }
}
