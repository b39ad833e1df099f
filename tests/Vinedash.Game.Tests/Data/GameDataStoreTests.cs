/*
 * Drives one GameData store through its two halves: the global records parsed from a manifest, and
 * the profile records kept as files under Profiles. Each test that needs a store takes one from
 * NewStore, on the empty folder that the base class sets up, then loads, switches or saves and
 * checks the records, the events or the files. Saves go to a disk worker, so a test calls
 * SavesWritten, or reads through Decrypt, which waits for that path, before it looks at the disk.
 */
using _Game.Scripts.Data.ProfileData;
using Game;
using Lodestar;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Data;

public class GameDataStoreTests : DataTestFolder
{
    /// <summary>
    /// The placement is off with interval 30 because a placement that is not listed answers enabled
    /// and 0, so a lost value shows. The second world has only an id and still has to count.
    /// </summary>
    private const string Manifest =
        "{\"adConfig\":{\"placements\":[{\"id\":\"inter\",\"enable\":false,\"interval\":30}]},\"levelConfig\":{\"worldLevels\":[{\"id\":\"1\",\"tileSet\":\"A\",\"levels\":[]},{\"id\":\"2\"}]}}";

    [Fact]
    public void MisuseRaisesTheStoresOwnErrors()
    {
        var store = NewStore();
        Assert.Throws<GlobalDataNotLoadedException>(() => store.GetGlobalData<AdConfig>());
        Assert.Throws<ProfileDataNotLoadedException>(() => store.GetProfileData<PlayerData>());
        Assert.Throws<ProfileNameIsNullException>(() => store.LoadOrCreateProfileData(""));
        Assert.Throws<ProfileNameIsNullException>(() => store.LoadOrCreateProfileData(null));
        Assert.Throws<ProfileNameIsNullException>(() => store.CreateProfileDataFromSource(null, "b"));
        // The target name is valid here, but no profile is loaded to copy from, and that ends in
        // the same name error.
        Assert.Throws<ProfileNameIsNullException>(() => store.DuplicateProfileData("b"));
    }

    [Fact]
    public void LoadingTheCurrentProfileAgainReadsNothingAndRaisesNothing()
    {
        var store = NewStore();
        int loaded = 0;
        store.OnProfileDataLoaded += () => loaded++;
        store.LoadDefaultProfileData();
        Assert.Equal(1, loaded);

        // The file changes behind the store's back. A second load that went to the disk would give
        // 7 coins instead of the starting 500000.
        WriteEnciphered(PlayerFile, "{\"coin\":7}");
        store.LoadDefaultProfileData();
        Assert.Equal(1, loaded);
        Assert.Equal(500000, store.GetProfileData<PlayerData>().coin);
        Assert.Equal("default", store.GetCurrentProfileName());
    }

    [Fact]
    public void GlobalDataLoadsOnceUnlessForced()
    {
        var store = NewStore();
        int raised = 0;
        store.OnGlobalDataLoaded += () => raised++;

        store.LoadGlobalData(Manifest, false);
        var ads = store.GetGlobalData<AdConfig>();
        Assert.False(ads.IsPlacementEnabled("inter"));
        Assert.Equal(30, ads.GetPlacementInterval("inter"));
        Assert.Equal(2, store.GetGlobalData<LevelConfig>().worldLevels.Count);
        Assert.Equal(1, raised);

        // Without force a later manifest is ignored: the same AdConfig instance stays and no event
        // is raised.
        store.LoadGlobalData("{}", false);
        Assert.Same(ads, store.GetGlobalData<AdConfig>());
        Assert.Equal(1, raised);

        // With force even an empty manifest replaces everything, so "inter" falls back to enabled
        // with interval 0, and the world list is empty rather than null.
        store.LoadGlobalData("{}", true);
        Assert.Equal(2, raised);
        Assert.True(store.GetGlobalData<AdConfig>().IsPlacementEnabled("inter"));
        Assert.Equal(0, store.GetGlobalData<AdConfig>().GetPlacementInterval("inter"));
        Assert.Empty(store.GetGlobalData<LevelConfig>().worldLevels);
    }

    [Fact]
    public void UnparsableManifestLeavesNoGlobalDataButStillRaises()
    {
        var store = NewStore();
        int raised = 0;
        store.OnGlobalDataLoaded += () => raised++;
        store.LoadGlobalData("{not json", false);
        // The event says that loading has ended, not that it worked, so a listener has to look at
        // IsGlobalDataLoaded.
        Assert.False(store.IsGlobalDataLoaded);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void GlobalDataRoundTripsThroughGlobalDat()
    {
        var store = NewStore();
        Assert.False(store.LoadGlobalDataFromLocal());
        store.LoadGlobalData(Manifest, false);
        store.SaveGlobalData(isForce: true);

        string text = Decrypt(Path.Combine(Root, "Global.dat"));
        // The start of the text pins the order of the members and shows that a record the manifest
        // left out is written as null.
        Assert.StartsWith("{\"adConfig\":{\"placements\":[{\"id\":\"inter\",\"enable\":false,\"interval\":30}]},\"assetDownloadConfig\":null,", text);
        Assert.DoesNotContain("$type", text);

        // The new store holds nothing in memory, so these values can only come from Global.dat.
        var again = NewStore();
        Assert.True(again.LoadGlobalDataFromLocal());
        Assert.Equal(30, again.GetGlobalData<AdConfig>().GetPlacementInterval("inter"));
        Assert.Equal("A", again.GetGlobalData<LevelConfig>().worldLevels[0].tileSet);
    }

    [Fact]
    public void GlobalDataAnswersOnlyForItsFourRecordTypes()
    {
        var global = new GlobalData();
        Assert.NotNull(global.GetData<AdConfig>());
        Assert.NotNull(global.GetData<AssetDownloadConfig>());
        Assert.NotNull(global.GetData<ForceUpdateConfig>());
        Assert.NotNull(global.GetData<LevelConfig>());
        Assert.Null(global.GetData<OtherGlobal>());
        Assert.Equal(new[] { typeof(AdConfig), typeof(AssetDownloadConfig), typeof(ForceUpdateConfig), typeof(LevelConfig) },
            global.getListData().Keys);

        var profile = new ProfileData();
        // A value of the wrong type is not stored under the key: the entry reads as null, while
        // both keys stay listed.
        profile.SetData(typeof(PlayerData), new AdsData());
        Assert.Null(profile.getListData()[typeof(PlayerData)]);
        Assert.Equal(new[] { typeof(AdsData), typeof(PlayerData) }, profile.getListData().Keys);
    }

    [Fact]
    public void SwitchingDeletingAndListingProfiles()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        // The coin is set without a save, so 11 reaches the default profile's file only through
        // isSaveBeforeSwitch.
        store.GetProfileData<PlayerData>().coin = 11;
        store.SwitchProfile("second", isSaveBeforeSwitch: true);
        Assert.Equal(11, ReadCoinOf(Path.Combine(Root, "Profiles", "default", "PlayerData.dat")));
        Assert.Equal("second", store.GetCurrentProfileName());
        Assert.Equal(500000, store.GetProfileData<PlayerData>().coin);

        // The file has to be on disk before the delete, or its absence afterwards would prove
        // nothing.
        store.GetProfileData<PlayerData>().Save();
        SavesWritten();
        Assert.True(File.Exists(Path.Combine(Root, "Profiles", "second", "PlayerData.dat")));
        store.DeleteProfileData("second");
        Assert.False(store.IsProfileDataLoaded);
        Assert.False(File.Exists(Path.Combine(Root, "Profiles", "second", "PlayerData.dat")));

        store.CreateProfileData("solo");
        store.CreateProfileDataFromSource("solo", "copy");
        // The default profile has a folder by now but is not listed, and the deleted "second" is
        // gone. Sorting keeps the test free of the order in which names are returned.
        Assert.Equal(new[] { "copy", "solo" }, store.GetProfileNames().OrderBy(n => n));
        Assert.Equal("{\"name\":\"solo\",\"adsData\":null,\"playerData\":null}", Decrypt(Path.Combine(Root, "Profiles", "solo.dat")));
    }

    private static int ReadCoinOf(string path)
        => Newtonsoft.Json.Linq.JObject.Parse(Decrypt(path)).Value<int>("coin");

    private sealed class OtherGlobal : IGlobalData { }
}
