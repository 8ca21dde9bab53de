using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-rf /", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        Application.OpenURL(url);
        Assert.Equal(opened, opener.Opened.Count == 1);
        Assert.Equal(!opened, _host.Errors.Any(e => e.Message.Contains("only http and https")));
    }

    private sealed class Save
    {
        public int level;
        public float money;
        public string name = "";
        public List<int> cells = new();
    }

    [Fact]
    public void Json_of_whole_objects_and_sha256_and_text_resources()
    {
        string json = JsonUtility.ToJson(new Save { level = 3, money = 1.5f, name = "a", cells = { 1, 2 } });
        Assert.Equal("{\"level\":3,\"money\":1.5,\"name\":\"a\",\"cells\":[1,2]}", json);
        Save back = JsonUtility.FromJson<Save>(json);
        Assert.Equal(new[] { 1, 2 }, back.cells);
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Save>("{not json"));

        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hashing.Sha256Hex("abc"));

        Resources.RegisterText("Config/Test", "hello");
        Assert.Equal("hello", Resources.Load<TextAsset>("Config/Test")!.text);
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.Null(Resources.Load<TextAsset>("missing/thing"));
    }
}
