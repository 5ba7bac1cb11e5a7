/*
 * Turns resource paths into loaded objects and scene paths into node trees for one engine. Load
 * checks the path, then under a lock goes through Get, which answers from the cache or calls Read;
 * Read picks a file from the index by requested kind and hands it to a reader for that kind.
 * Failures to open a file are logged and come back as null. LoadScene takes a separate route: it
 * uses neither index, cache nor lock, and reads its file anew on each call.
 */
using Newtonsoft.Json;

namespace Quenzel.Engine;

/// <summary>The resources and scene files of one running engine: the index, the loaders and the cache.</summary>
internal sealed class ResourceStore
{
    /// <summary>
    /// Guards cache and the lazily built index; Get, Read and Index rely on Load holding it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// A null value is a remembered failure, so a missing or unreadable resource is not looked for
    /// again and its warning is not repeated.
    /// </summary>
    private readonly Dictionary<(string Path, Type Kind), object?> cache = [];
    private readonly string? realRoot;
    private ResourceIndex? index;

    public ResourceStore(EngineRuntime runtime)
    {
        Runtime = runtime;
        realRoot = ContentPaths.RealPath(runtime.ContentRoot);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Built on the first accepted Load, not in the constructor; a null root gives an empty index.
    /// </summary>
    private ResourceIndex Index => index ??= ResourceIndex.Build(realRoot);

    /// <summary>The resource at path as <paramref name="type"/>, or null (missing, of another kind, unreadable).</summary>
    public object? Load(string? path, Type type)
    {
        if (ContentPaths.Refusal(path) is { } reason)
        {
            EngineLog.Warning($"Resources: path \"{ContentPaths.Shown(path)}\" refused: {reason}.");
            return null;
        }
        lock (gate)
        {
            // Types without a loader of their own are served as object, so the result may be of
            // another class; the instance check below turns that into null.
            var value = Get(path!, KindFor(type));
            return value is not null && type.IsInstanceOfType(value) ? value : null;
        }
    }

    // The kind a request is served as: a resource class, or object for "whatever the file is".
    private static Type KindFor(Type type) =>
        type == typeof(Node) || type == typeof(TextAsset) || type == typeof(AudioClip) || type == typeof(Texture) || type == typeof(Sprite)
            ? type
            : typeof(object);

    /// <summary>
    /// Read calls back into Get for object and Sprite, so one file can fill two entries holding
    /// related results: an untyped request for a .png stores the same Texture under object and
    /// under Texture. The recursion ends because ConcreteKind returns neither object nor Sprite.
    /// </summary>
    private object? Get(string path, Type kind)
    {
        if (cache.TryGetValue((path, kind), out var value)) return value;
        value = Read(path, kind);
        cache[(path, kind)] = value;
        return value;
    }

    private object? Read(string path, Type kind)
    {
        var files = Index.Lookup(path);
        if (files.Count == 0) return null;
        // The first file in index order decides: with a.json and a.png in one folder, an untyped
        // request for "a" gives the JSON file.
        if (kind == typeof(object)) return Get(path, ConcreteKind(files[0].File, files[0].Kind));
        // The sprite wraps the cached texture, so both share one RendererHandle.
        if (kind == typeof(Sprite)) return Get(path, typeof(Texture)) is Texture texture ? Sprite.Create(texture) : null;
        // The first file of a fitting kind settles the result; if reading it fails, later files
        // are not tried.
        foreach (var (file, fileKind) in files)
        {
            if (kind == typeof(Node) && fileKind == ResourceFileKind.Json) return ReadTemplate(file, path);
            // The "or" joins the two patterns, so the TextAsset test applies to both file kinds.
            if (kind == typeof(TextAsset) && fileKind is ResourceFileKind.Json or ResourceFileKind.Text) return ReadText(file);
            if (kind == typeof(AudioClip) && fileKind == ResourceFileKind.Audio) return ReadClip(file);
            if (kind == typeof(Texture) && fileKind == ResourceFileKind.Image) return ReadTexture(file);
        }
        return null;
    }

    // What a file is when asked for without a type: a JSON file is a template when it holds one node object.
    private static Type ConcreteKind(string file, ResourceFileKind kind) => kind switch
    {
        ResourceFileKind.Json => IsTemplateFile(file) ? typeof(Node) : typeof(TextAsset),
        ResourceFileKind.Text => typeof(TextAsset),
        ResourceFileKind.Audio => typeof(AudioClip),
        _ => typeof(Texture),
    };

    private static bool IsTemplateFile(string file)
    {
        if (ReadText(file) is not { } text) return false;
        try
        {
            return NodeTreeReader.LooksLikeTemplate(NodeTreeReader.ParseJson(text.Text));
        }
        catch (JsonException)
        {
            // Malformed JSON is still served, as a text asset.
            return false;
        }
    }

    private static Node? ReadTemplate(string file, string path)
    {
        try
        {
            var template = TemplateFile.Read(file);
            // The cache hands this same node to later callers.
            template.TemplatePath = path;
            return template;
        }
        catch (SceneFileException e)
        {
            EngineLog.Error("Template cannot be loaded: " + e.Message);
            return null;
        }
    }

    private static TextAsset? ReadText(string file)
    {
        var bytes = ReadBytes(file);
        return bytes is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), bytes);
    }

    /// <summary>
    /// A length of 0 means unknown: other formats are not measured, and a bad WAV header still
    /// yields a clip. Only a file that cannot be read gives null.
    /// </summary>
    private static AudioClip? ReadClip(string file)
    {
        float length = 0;
        if (Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var ok = WithStream(file, s => MediaHeaders.TryReadWavLength(s, out length));
            if (ok is null) return null;
            if (ok == false) EngineLog.Warning($"Resources: {file} has no readable WAV header; its length is unknown.");
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(file), file, length);
    }

    private static Texture? ReadTexture(string file)
    {
        int width = 0, height = 0;
        var ok = WithStream(file, s => MediaHeaders.TryReadImageSize(s, out width, out height));
        if (ok != true)
        {
            // A null result was already logged by WithStream, so only false is reported here.
            if (ok == false) EngineLog.Warning($"Resources: {file} is not a readable PNG or JPEG image.");
            return null;
        }
        return new Texture(Path.GetFileNameWithoutExtension(file), file, width, height);
    }

    private static byte[]? ReadBytes(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Resources: cannot read {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Returns the reader's own answer, or null when opening or reading fails.
    /// </summary>
    private static bool? WithStream(string file, Func<Stream, bool> read)
    {
        try
        {
            using var s = File.OpenRead(file);
            return read(s);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Resources: cannot read {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>The scene source: the scene file at a path relative to the content root, as detached root nodes.</summary>
    public IReadOnlyList<Node>? LoadScene(string path)
    {
        if (realRoot is null)
        {
            EngineLog.Error($"Scene \"{ContentPaths.Shown(path)}\": the content root {Runtime.ContentRoot} does not exist.");
            return null;
        }
        var file = ContentPaths.FileInside(realRoot, path, ".json", "Scene path", out var refused);
        if (file is null)
        {
            // A refused path has already been warned about in FileInside.
            if (!refused) EngineLog.Error($"Scene \"{path}\" not found: no file {path}.json under {Runtime.ContentRoot}.");
            return null;
        }
        try
        {
            return SceneFile.Read(file);
        }
        catch (SceneFileException e)
        {
            EngineLog.Error("Scene cannot be loaded: " + e.Message);
            return null;
        }
    }
}
