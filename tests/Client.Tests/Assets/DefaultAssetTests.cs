/*
 * Checks which asset kinds are cached for a given memory size, how the two package lists are read,
 * and which default asset replaces one that is not downloaded. The constructor writes both lists
 * into the resources folder, and CDefaultAssetManager takes them from there when a test asks for
 * its instance. Tests then write local bundles to mark assets as downloaded and set or register
 * the defaults they expect back.
 */
using Engine;

namespace Client.Tests.Assets;

[Collection("Loaders")]
public class DefaultAssetTests : IDisposable
{
    readonly AssetTestEnv _env = new();

    // Build kind 4 reads the sub-package list of the platform letter "a".
    const string SubList =
        "1|10|ava_n_guard.asset\r\n" +
        "1|10|efx_chibang_red.asset\r\n" +
        "\r\n" +
        "2|20|efx_dx_fox.asset\n" +
        "2|20|tu_sce_map.asset\r" +
        "1|10|part_body_body_1_a.asset\n" +
        "oops|no number\n" +
        "3|30|plain_thing.asset\n" +
        "2|20|part_wpn_weapon_2_b.asset\n" +
        "2|20|ava_n_here.asset\n";

    /// <summary>
    /// Each line is a name, a bar and an extension. "broken line" has no bar and must be dropped
    /// without losing the lines after it; both line ends are mixed on purpose.
    /// </summary>
    const string FirstList = "ava_n_first|.asset\r\nscripts|.zip\r\nbroken line\r\ndata|.zip\nlogo|.asset\n";

    /// <summary>
    /// The lists must be on disk before a test first calls getInstance, because no separate load
    /// call follows it.
    /// </summary>
    public DefaultAssetTests()
    {
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "txt", "tb_subpackage_a_trans.txt"), SubList);
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "txt", "list_asset_first.txt"), FirstList);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The rows sit on both sides of two limits: avatars and elements are cached above 3072 MB,
    /// interface textures and sounds above 4096 MB. Exactly 3072 or 4096 is not enough.
    /// </summary>
    [Theory]
    [InlineData(3072, false, false, false, false)]
    [InlineData(3073, true, true, false, false)]
    [InlineData(4096, true, true, false, false)]
    [InlineData(4097, true, true, true, true)]
    public void Caching_needs_strictly_more_memory_than_the_limit(int mb, bool avatar, bool element, bool texture, bool wav)
    {
        Platform.Device = Platform.Device with { SystemMemoryMB = mb };
        var cache = CLoaderCache.GetInstance();
        Assert.Equal((avatar, element, texture, wav), (cache.IsCacheAvatar(), cache.IsCacheElement(), cache.IsCacheUITexture(), cache.IsCacheWav()));
    }

    [Fact]
    public void The_limits_are_read_at_every_question()
    {
        Platform.Device = Platform.Device with { SystemMemoryMB = 2048 };
        // The limit is static and would leak into other tests, so it is put back in the finally
        // block. A device of 2048 MB lies above the new limit of 1024 but below the usual one, so
        // the answer is true only if the new value is read.
        int before = CLoaderCache.MEMORY_LIMIT_SIZE_AVATAR;
        try
        {
            CLoaderCache.MEMORY_LIMIT_SIZE_AVATAR = 1024;
            Assert.True(CLoaderCache.GetInstance().IsCacheAvatar());
        }
        finally { CLoaderCache.MEMORY_LIMIT_SIZE_AVATAR = before; }
    }

    [Fact]
    public void The_lists_are_read_line_by_line_and_malformed_lines_are_skipped_with_a_log_line()
    {
        var m = CDefaultAssetManager.getInstance();
        Assert.Equal([1, 2, 3], m.m_dic_package_assets.Keys.Order());
        // Entries of one package are gathered in file order even when other packages stand between
        // them: the third name comes after two lines of package 2.
        Assert.Equal(["ava_n_guard.asset", "efx_chibang_red.asset", "part_body_body_1_a.asset"], m.m_dic_package_assets[1]);
        // An extension picks the matching entries and the names come back without it; null picks
        // all entries, still in file order.
        Assert.Equal(["scripts", "data"], m.GetFirstAssets(".zip"));
        Assert.Equal(["ava_n_first", "scripts", "data", "logo"], m.GetFirstAssets(null));
        Assert.True(_env.Logged(LogType.Error, "oops|no number"));
        Assert.True(_env.Logged(LogType.Error, "broken line"));
    }

    [Fact]
    public void Missing_lists_leave_empty_tables()
    {
        // The files go before the first getInstance, so the manager finds neither. A name that is
        // in no list is then returned unchanged.
        File.Delete(Path.Combine(_env.Resources, "txt", "tb_subpackage_a_trans.txt"));
        File.Delete(Path.Combine(_env.Resources, "txt", "list_asset_first.txt"));
        var m = CDefaultAssetManager.getInstance();
        Assert.Empty(m.m_dic_package_assets);
        Assert.Equal("ava_n_guard", m.CheckAsset("ava_n_guard"));
    }

    [Theory]
    [InlineData("ava_n_first", "ava_n_first")]        // first package, even when absent
    [InlineData("ava_n_guard", "npc")]                // sub-package file missing
    [InlineData("ava_n_guard.asset", "npc")]
    [InlineData("ava_n_here", "ava_n_here")]          // downloaded
    [InlineData("efx_chibang_red", "wing")]
    [InlineData("efx_dx_fox", "fairy")]
    [InlineData("tu_sce_map", "tu_bg_0")]
    [InlineData("plain_thing", "plain_thing")]        // listed, of no kind
    [InlineData("ava_n_unlisted", "ava_n_unlisted")]  // in no list
    public void CheckAsset_names_the_default_of_a_missing_sub_package_asset(string name, string expected)
    {
        var m = CDefaultAssetManager.getInstance();
        m.default_npc = "npc";
        m.default_wing = "wing";
        m.default_fairy = "fairy";
        // Written after the manager exists, so a download made later in the session counts too.
        // "ava_n_here" is listed in package 2 and keeps its name only because of this file;
        // "ava_n_guard" is listed in package 1, has no file and becomes "npc".
        _env.WriteLocalBundle("ava_n_here");
        Assert.Equal(expected, m.CheckAsset(name));
    }

    /// <summary>
    /// These names are in neither list, so the replacement looks only at the name and not at
    /// whether the asset is missing. A name of no known kind comes back as it is.
    /// </summary>
    [Theory]
    [InlineData("tu_sce_x", "tu_bg_0")]
    [InlineData("tu_bg_7", "tu_bg_0")]
    [InlineData("ui_atlas_main", "ui_atlas_default")]
    [InlineData("efx_fabao_1", "")]
    [InlineData("wav_hit", "")]
    [InlineData("other", "other")]
    public void ReplaceToDefault_goes_by_the_start_of_the_name(string name, string expected) =>
        Assert.Equal(expected, CDefaultAssetManager.getInstance().ReplaceToDefault(name));

    [Fact]
    public void Body_and_weapon_parts_get_their_profession_defaults()
    {
        CDefaultAssetManager.AddDefaultBody(1, "body_basic");
        CDefaultAssetManager.AddDefaultWeapon(2, "weapon_stick");
        var m = CDefaultAssetManager.getInstance();

        // Folder and asset name are joined for the lookup: "body" and "body_1_a" give
        // "part_body_body_1_a", which is listed in package 1 and not downloaded. The default is
        // then chosen by profession. "body_9_z" below is in no list and stays, although profession
        // 1 has a default.
        var body = m.CheckAssetElement(new CAvatarElementData { partFolderName = "body", partAssetName = "body_1_a", profession = 1 });
        Assert.Equal("body_basic", body.partAssetName);
        var weapon = m.CheckAssetElement(new CAvatarElementData { partFolderName = "wpn", partAssetName = "weapon_2_b", profession = 2 });
        Assert.Equal("weapon_stick", weapon.partAssetName);
        var unlisted = m.CheckAssetElement(new CAvatarElementData { partFolderName = "body", partAssetName = "body_9_z", profession = 1 });
        Assert.Equal("body_9_z", unlisted.partAssetName);

        // The profession is the number in the fourth part of the name, and the default takes the
        // place of what follows it: "part_body_body_1_" plus "body_basic". Without a number, a
        // registered default or enough parts, the name stays unchanged.
        Assert.Equal("part_body_body_1_body_basic", m.ReplaceToDefaultElement("part_body_body_1_a"));
        Assert.Equal("part_wpn_weapon_2_weapon_stick", m.ReplaceToDefaultElement("part_wpn_weapon_2_b"));
        Assert.Equal("part_body_body_x_a", m.ReplaceToDefaultElement("part_body_body_x_a"));   // no profession number
        Assert.Equal("part_body_body_5_a", m.ReplaceToDefaultElement("part_body_body_5_a"));   // no default for it
        Assert.Equal("part_body", m.ReplaceToDefaultElement("part_body"));
        Assert.Equal("efx_a", m.ReplaceToDefaultElement("efx_a"));
    }

    [Fact]
    public void CheckHaveEfx_knows_first_package_and_downloaded_files()
    {
        var m = CDefaultAssetManager.getInstance();
        _env.WriteLocalBundle("efx_dx_fox");
        // "logo" counts through the first-package list although no file exists for it.
        // "efx_chibang_red" is only in a sub-package list and has no file, so it does not count.
        Assert.True(m.CheckHaveEfx("logo"));
        Assert.True(m.CheckHaveEfx("efx_dx_fox"));
        Assert.True(m.CheckHaveEfx("efx_dx_fox.asset"));
        Assert.False(m.CheckHaveEfx("efx_chibang_red"));
        Assert.False(m.CheckHaveEfx("../../efx_dx_fox"));
    }
}
