/*
 * Supplies save data in two forms: an object graph built in code by Full, and the text of a
 * fixture file read by GoldenText. Full builds a new graph on each call, so a test may change its
 * copy without affecting another. Its values include edge cases such as a null name, negative
 * numbers, a non-ASCII crop name and dates of all three DateTimeKind values, some with fractions
 * of a second.
 */
using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>Save documents for the tests: one with every member away from its default.</summary>
internal static class SaveTestDocuments
{
    public const string GoldenFile = "Fixtures/save-full.json";

    /// <summary>
    /// The path is joined to the test's output folder, not the current directory, so the fixture
    /// must be copied there or the read throws.
    /// </summary>
    public static string GoldenText() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GoldenFile));

    /// <summary>
    /// The numbers are kept as wall-clock time and only marked Local; no zone conversion takes
    /// place. One extra tick is 100 ns, so 1234500 ticks add 0.12345 s.
    /// </summary>
    private static DateTime Local(int year, int month, int day, int hour, int minute, int second, long extraTicks = 0) =>
        new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local).AddTicks(extraTicks);

    /// <summary>
    /// The same as Local but marked Utc. With 9999999 extra ticks, 12:00:00 becomes
    /// 12:00:00.9999999, one tick short of the next second.
    /// </summary>
    private static DateTime Utc(int year, int month, int day, int hour, int minute, int second, long extraTicks = 0) =>
        new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddTicks(extraTicks);

    public static GenericGameSave<FarmSave> Full()
    {
        // Braces without new, as on Crops or Trees, add to the collection that FarmSave itself
        // created, so that collection must not be null. The bracketed lists inside the barn
        // replace the member's value instead.
        var farm = new FarmSave
        {
            Balance = new HugeNumber { mantis = 123.456, exponent = 4 },
            Crops = { new CropSave("Corn", 12), new CropSave("Café", 0) },
            Trees = { new TreeSave { Name = "AppleTree (2)", LastCheckinTime = Local(2024, 5, 1, 10, 0, 0, 1234500), LastCheckinRatio = 0.25f } },
            Animals = { new AnimalSave { Name = "Cow", LastCollectTime = new DateTime(2024, 4, 30, 23, 59, 59, DateTimeKind.Unspecified) } },
            Fields = { new FieldSave { Name = "Field_0", State = 2 }, new FieldSave { Name = null, State = -1 } },
            Barns = { new BarnSave("Barn1") { WorkersUpgradesIndexes = [0, 3, -1], Crops = [5, 0, 17], BarnUpgrade = 4 } },
            UnlockedParcels = { new ParcelPosition(0, 0), new ParcelPosition(-1, 2) },
            ParcelWallets = { new ParcelWallet(new ParcelPosition(3, -4)) { Wallet = new HugeNumber { mantis = 2.5, exponent = 1 } } },
            SessionsPlayed = 42,
            LastSessionEndDT = Local(2024, 5, 2, 20, 15, 30),
            LastFishingDT = Local(2024, 5, 2, 19, 0, 0, 1),
            TutoFinished = true,
            TutoFieldPassed = true,
            TutoButtonPassed = true,
            TutoMerchandPassed = true,
            FishermanUnlock = true,
            LastSavedTime = Local(2024, 5, 2, 20, 15, 31, 5000000),
            HapticsActive = false,
            BridgesUnlocked = 2,
            UnlockedWorker = true,
            NeverSeenRV = false,
            TrackedMonetizerPlayerAfterD1 = true,
            NotSeenRVThisSession = false,
            LevelIdx = 3,
            SuperFarmerSave = new SuperFarmerSave { SuperFarmerStartTime = Utc(2024, 5, 1, 8, 0, 0), SuperFarmerDuration = 30 },
            GIPlacementTriggered = { ["Tree"] = 3, ["InterBut_Fishing"] = 1 },
            GIFieldEncounter = 9,
            PlayTime = 3600.5f,
            LastTutoStep = 7,
            SeePets = false,
            Pet1 = "Cat",
            Pet2 = "Dog",
            FlyingPet = "Parrot",
        };
        // The farm goes inside the generic wrapper, whose own members are set here too, with each
        // date in UTC.
        return new GenericGameSave<FarmSave>
        {
            GameSave = farm,
            LastReviewTime = Utc(2024, 4, 1, 12, 0, 0, 9999999),
            LastPushAskTime = Utc(2024, 4, 2, 0, 0, 0),
            InstallTime = Utc(2024, 3, 1, 9, 30, 0, 1000),
            InstalledInternetTime = Utc(2024, 3, 1, 9, 30, 5),
            LastReviewedVersion = "1.2.3",
            ShowAds = false,
            ABTestPanel = "PanelB",
            joinedABTestPanel = "PanelB",
            SoundActive = false,
            MusicActive = false,
            RewardedAdSeen = 11,
            dolEstLTV = 0.75,
        };
    }
}
