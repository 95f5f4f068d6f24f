/*
 * Checks the ciphers used for text, file names and bundle files, then the loading of an enciphered
 * bundle through the facade. The first class calls the static cipher helpers with fixed inputs and
 * needs no environment. The second builds a new AssetTestEnv for each test, puts a bundle in the
 * shipped or the local folder and asks the facade for it by its plain name.
 */
using System.Text;
using CLoader;
using Engine;

namespace Client.Tests.Assets;

public class BlurTests
{
    [Theory]
    [InlineData("Key", "Plaintext", "BBF316E8D940AF0AD3")]
    [InlineData("Secret", "Attack at dawn", "459448701A190F4FA514250A38D4")]
    public void Rc4_matches_the_published_vectors_and_undoes_itself(string key, string plain, string cipherHex)
    {
        // RC4 combines the data with a key stream, so the cipher is as long as the plain text (9
        // bytes give 18 hex digits) and the same key undoes it. Null data or a null key gives null
        // instead of an exception.
        var cipher = RC4Blur.Enblur(Encoding.ASCII.GetBytes(plain), key)!;
        Assert.Equal(cipherHex, Convert.ToHexString(cipher));
        Assert.Equal(plain, Encoding.ASCII.GetString(RC4Blur.Deblur(cipher, key)!));
        Assert.Null(RC4Blur.Enblur(null, key));
        Assert.Null(RC4Blur.Enblur([1], null));
    }

    [Theory]
    [InlineData("demo_unit", "1000", "4A63466E6459686B416B385168593251524A4F4844673D3D")]
    [InlineData("efx_hit_1", "1000", "6457654D344C483861395548333830492B776F5642773D3D")]
    public void Hidden_names_match_fixed_vectors_and_read_back(string name, string key, string hidden)
    {
        Assert.Equal(hidden, CLoadBlur.EnblurFileName(name, key));
        Assert.Equal(name, CLoadBlur.DeblurFileName(hidden, key));
    }

    [Fact]
    public void Names_sharing_their_first_eight_bytes_share_the_first_block()
    {
        var a = CLoadBlur.EnblurFileName("ava_n_guard_01", "1000");
        var b = CLoadBlur.EnblurFileName("ava_n_guard_02", "1000");
        // The 16 hex digits stand for 8 Base64 characters, which carry 6 cipher bytes, all inside
        // the first 8-byte block. The names differ only in their 14th byte, so the difference
        // shows in a later block.
        Assert.Equal(a[..16], b[..16]);
        Assert.NotEqual(a, b);
        Assert.Equal(24, CLoadBlur.EnblurFileName("abc", "1000").Length); // one block: 12 Base64 characters
    }

    [Theory]
    [InlineData(null, "616263")]
    [InlineData("-", "61-62-63-")]
    public void Hex_text_round_trips(string? separator, string hex)
    {
        // The separator follows each byte, the last one too, so the reader must be given the same
        // separator as the writer.
        Assert.Equal(hex, CLoadBlur.ConvertStringToHex("abc", separator));
        Assert.Equal("abc", CLoadBlur.ConvertHexToString(hex, separator));
    }

    [Fact]
    public void Bad_cipher_texts_raise_for_the_loaders_to_catch()
    {
        // "ZZ" fails as hex. The second text is valid hex of valid Base64, but its four characters
        // give only three bytes, less than one cipher block, so it fails later, in the
        // deciphering.
        Assert.ThrowsAny<FormatException>(() => CLoadBlur.DeblurFileName("ZZ", "1000"));
        Assert.ThrowsAny<Exception>(() => CLoadBlur.DeblurFileName(CLoadBlur.ConvertStringToHex("AAAA", null), "1000"));
    }

    [Fact]
    public void The_key_less_calls_use_the_deployment_setting()
    {
        Assert.Equal("q4Blur7k9", StringBlur.DefaultKey);
        Assert.True(DeploymentSettings.IsSecret(DeploymentSettings.KeyStringBlurKey));
        // A round trip alone would pass with any key; the comparison with an explicit key below
        // shows which key the short calls take.
        Assert.Equal("name", StringBlur.Deblur(StringBlur.Enblur("name")));
        Assert.Equal(StringBlur.Enblur("name", "q4Blur7k9"), StringBlur.Enblur("name"));
    }
}

[Collection("Loaders")]
public class EncipheredBundleTests : IDisposable
{
    readonly AssetTestEnv _env = new(RuntimePlatform.IPhone, packageType: 5);

    public void Dispose() => _env.Dispose();

    [Fact]
    public void A_shipped_enciphered_bundle_loads_under_its_hidden_name_on_the_build_kind_5_phone()
    {
        // The key is the last four characters of the built-in audit version "1.0.0.1000".
        var hidden = _env.Shipped("4A63466E6459686B416B385168593251524A4F4844673D3D.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(hidden)!);
        File.WriteAllBytes(hidden, CLoadBlur.EnblurFile(AssetTestEnv.TextBundle("demo_unit", "deciphered"), "1000")!);
        // A downloaded copy would be plain; the shipped folder alone holds this one.
        var (facade, queue) = _env.Facade();
        Assert.Equal("1000", queue.cryptoKeyIOS);

        var calls = new Calls();
        facade.LoadAsyn("demo_unit", calls.Callback);
        // The read may need real time as well as frames, so each round steps once and sleeps. The
        // bound of 2000 rounds turns a lost callback into a failed assertion instead of a hang.
        for (int i = 0; i < 2000 && calls.List.Count == 0; i++) { _env.Driver.Step(); Thread.Sleep(1); }
        Assert.Equal("deciphered", ((TextAsset)Assert.Single(calls.List).Obj!).Text);

        // With the pool emptied, the synchronous call has to read and decipher the file again
        // instead of returning the pooled asset.
        facade.CleanTempObjectPool();
        Assert.Equal("deciphered", facade.LoadSync<TextAsset>("demo_unit")!.Text);
    }

    [Fact]
    public void A_downloaded_plain_bundle_wins_over_the_shipped_one()
    {
        // The local copy has its plain name and plain content, and loads on the same platform and
        // build kind that deciphers shipped bundles.
        _env.WriteLocalBundle("demo_unit", "downloaded");
        var (facade, _) = _env.Facade();
        Assert.Equal("downloaded", facade.LoadSync<TextAsset>("demo_unit")!.Text);
    }
}
