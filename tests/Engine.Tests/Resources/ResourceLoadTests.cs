/*
 * Checks Resources.Load from path to object: which paths are refused, which files are indexed,
 * what each kind of file loads as, and what is cached. A test fills a ContentRoot with small
 * files, starts a host on it and then loads through the static Resources, which serves the current
 * engine. Files and links must be in place before the first load, because the index is built once
 * for each engine. Bad input never throws here: the load gives null and the reason is found in
 * host.Logs.
 */
namespace Quenzel.Engine.Tests.ResourceLoading;

public sealed class ResourceLoadTests
{
    /// <summary>
    /// The cases cover parent steps, absolute paths, backslashes, a drive letter, a NUL character,
    /// empty and "." steps, and the empty path.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Common/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Common\\Prefab\\View")]
    [InlineData("C:/Windows/win")]
    [InlineData("Common/\0x")]
    [InlineData("Common//x")]
    [InlineData("./Common/x")]
    [InlineData("")]
    public void Paths_that_try_to_leave_give_none_and_a_warning(string path)
    {
        using var content = new ContentRoot();
        content.Write("secret.txt", "outside the Resources folders");
        // With this file present, "Common//x" and "./Common/x" would reach real content if paths
        // were tidied up first. They must be refused as written.
        content.Write("Features/Resources/Common/x.txt", "x");
        using var host = content.Host();
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
        // The word "refused" sets this apart from a path that is merely not found.
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("refused"));
    }

    [Fact]
    public void Links_leading_out_of_the_content_root_are_not_followed()
    {
        using var outside = new ContentRoot();
        outside.Write("Leak/secret.txt", "secret");
        outside.Write("single.txt", "secret");
        using var content = new ContentRoot();
        content.Write("Features/Resources/Common/inside.txt", "inside");
        // Two links lead out, one to a folder and one to a file. Alias stays inside the root and
        // must work, and Loop points back at its own ancestor, so a walk that followed it without
        // a check would not end.
        Directory.CreateSymbolicLink(Path.Combine(content.Path, "Features/Resources/Leak"), Path.Combine(outside.Path, "Leak"));
        File.CreateSymbolicLink(Path.Combine(content.Path, "Features/Resources/single.txt"), Path.Combine(outside.Path, "single.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content.Path, "Features/Resources/Alias"), Path.Combine(content.Path, "Features/Resources/Common"));
        Directory.CreateSymbolicLink(Path.Combine(content.Path, "Features/Resources/Common/Loop"), Path.Combine(content.Path, "Features/Resources"));
        using var host = content.Host();

        Assert.Null(Resources.Load<TextAsset>("Leak/secret"));
        Assert.Null(Resources.Load<TextAsset>("single"));
        Assert.Equal("inside", Resources.Load<TextAsset>("Alias/inside")!.Text);
        Assert.Equal("inside", Resources.Load<TextAsset>("Common/inside")!.Text);
        // One warning for each link that leads out; Alias and Loop add none of this kind.
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("outside the content root")));
    }

    [Fact]
    public void Typed_loads_read_each_kind_and_other_types_give_none()
    {
        using var content = new ContentRoot();
        content.Write("Features/Resources/Common/Img/icons/coin.png", ContentRoot.Png(64, 32));
        content.Write("Features/Resources/Common/Img/photo.jpg", ContentRoot.Jpeg(300, 200));
        // 22050 * 1.25 is cut to 27562 samples, which is 1.24998 seconds, so the length below is
        // compared to three decimals.
        content.Write("Features/Resources/Common/Sounds/b_miss.wav", ContentRoot.Wav(22050, 1.25));
        // Three arbitrary bytes still give a clip with a name, so a load does not reject an .ogg
        // file for its content.
        content.Write("Features/Resources/Common/Sounds/tune.ogg", [1, 2, 3]);
        // The text starts with a byte order mark, which must be gone from TextAsset.Text; a JSON
        // parser could stumble over it.
        content.Write("Features/Resources/GameConfig/quenzel.json", "\uFEFF{\"level\": {\"name\": 1}}");
        content.Write("Features/Resources/Common/Prefab/View.json", """{"name": "View", "children": [{"name": "inner"}]}""");
        // A second Resources folder elsewhere in the root shares the same path space: its file
        // loads as plain "notes".
        content.Write("Other/Resources/notes.txt", "hello");
        using var host = content.Host();

        var sprite = Resources.Load<Sprite>("Common/Img/icons/coin")!;
        Assert.Equal(("coin", 64, 32), (sprite.Name, sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new RectF(0, 0, 64, 32), sprite.Region);
        Assert.Equal((300, 200), (Resources.Load<Texture>("Common/Img/photo")!.Width, Resources.Load<Texture>("Common/Img/photo")!.Height));
        Assert.Equal(1.25f, Resources.Load<AudioClip>("Common/Sounds/b_miss")!.Length, 3);
        Assert.Equal("tune", Resources.Load<AudioClip>("Common/Sounds/tune")!.Name);
        Assert.Equal("{\"level\": {\"name\": 1}}", Resources.Load<TextAsset>("GameConfig/quenzel")!.Text);
        Assert.Equal("hello", Resources.Load<TextAsset>("notes")!.Text);

        var template = Resources.Load<Node>("Common/Prefab/View")!;
        // A loaded template belongs to no scene and is not active, but its children can already be
        // looked up.
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.NotNull(template.Find("inner"));

        Assert.IsType<Node>(Resources.Load("Common/Prefab/View"));
        Assert.IsType<TextAsset>(Resources.Load("GameConfig/quenzel"));
        // Without a type the file decides: an image comes back as a Texture, and a Sprite must be
        // asked for by type.
        Assert.IsType<Texture>(Resources.Load("Common/Img/icons/coin"));
        Assert.IsType<AudioClip>(Resources.Load("Common/Sounds/b_miss"));

        // A file of another kind gives null instead of a failed cast, and a path with its
        // extension matches nothing.
        Assert.Null(Resources.Load<AudioClip>("Common/Img/icons/coin"));
        Assert.Null(Resources.Load<Node>("Common/Img/icons/coin"));
        Assert.Null(Resources.Load<Sprite>("Common/Img/icons/missing"));
        Assert.Null(Resources.Load<TextAsset>("Common/Img/icons/coin.png"));
    }

    [Fact]
    public void Loads_are_cached_per_engine()
    {
        using var content = new ContentRoot();
        content.Write("Features/Resources/Common/Prefab/View.json", """{"name": "View"}""");
        content.Write("Features/Resources/Common/Img/coin.png", ContentRoot.Png(4, 4));
        Node first;
        using (var host = content.Host())
        {
            first = Resources.Load<Node>("Common/Prefab/View")!;
            Assert.Same(first, Resources.Load<Node>("Common/Prefab/View"));
            Assert.Same(first, Resources.Load("Common/Prefab/View"));
            Assert.Same(Resources.Load<Sprite>("Common/Img/coin"), Resources.Load<Sprite>("Common/Img/coin"));
            // The sprite wraps the cached texture, so loading an image both ways does not read it
            // into two textures.
            Assert.Same(Resources.Load<Texture>("Common/Img/coin"), Resources.Load<Sprite>("Common/Img/coin")!.Texture);
            // The index is built once: a file added later is not seen by this engine.
            content.Write("Features/Resources/Common/late.txt", "late");
            Assert.Null(Resources.Load<TextAsset>("Common/late"));
        }
        // The first host is disposed before this one starts. The new engine has its own cache and
        // index, so it gives another Node and sees the late file.
        using (var host = content.Host())
        {
            Assert.NotSame(first, Resources.Load<Node>("Common/Prefab/View"));
            Assert.Equal("late", Resources.Load<TextAsset>("Common/late")!.Text);
        }
    }

    [Fact]
    public void A_path_found_twice_warns_and_the_first_in_order_wins()
    {
        using var content = new ContentRoot();
        // Both files become "Common/x", because the folders above Resources and the extension are
        // not part of the path.
        content.Write("A/Resources/Common/x.txt", "from A");
        content.Write("B/Resources/Common/x.txt", "from B");
        using var host = content.Host();
        Assert.Equal("from A", Resources.Load<TextAsset>("Common/x")!.Text);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Common/x\" is found more than once"));
    }

    /// <summary>
    /// Five arbitrary bytes, the first half of the PNG signature, and a JPEG's opening and closing
    /// markers with no size between them: in none of them can a width and height be read.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 })]
    public void Unreadable_images_give_none_with_a_warning(byte[] bytes)
    {
        using var content = new ContentRoot();
        content.Write("Resources/bad.png", bytes);
        using var host = content.Host();
        Assert.Null(Resources.Load<Sprite>("bad"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("not a readable PNG or JPEG"));
    }

    [Fact]
    public void A_broken_template_logs_the_file_and_gives_none()
    {
        using var content = new ContentRoot();
        // One unknown component type spoils the whole template; no partly built node is returned.
        content.Write("Resources/Prefab/Broken.json", """{"name": "Broken", "components": [{"type": "NoSuchThing"}]}""");
        using var host = content.Host();
        Assert.Null(Resources.Load<Node>("Prefab/Broken"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Broken.json") && l.Text.Contains("NoSuchThing"));
        Assert.Equal(1, host.Logs.Count(l => l.Level == LogLevel.Error));
        // The second load gives null again but adds no error, so a failed template is reported
        // once and not at each request.
        Assert.Null(Resources.Load<Node>("Prefab/Broken"));
        Assert.Equal(1, host.Logs.Count(l => l.Level == LogLevel.Error));
    }
}
