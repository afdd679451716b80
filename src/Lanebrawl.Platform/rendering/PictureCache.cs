namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A drawing library's pictures by resource path: each PNG of the content folder is read once and kept.
/// One that is missing or cannot be read is logged once, naming the file, and stays missing: the caller
/// draws the plain colour instead, and the game goes on.
/// </summary>
public sealed class PictureCache<T> where T : struct
{
    private readonly Dictionary<string, T?> _byPath = new(StringComparer.Ordinal);
    private readonly Func<string, T?> _load;
    private readonly string _kind;

    /// <param name="kind">How the log names what failed ("picture", "texture").</param>
    /// <param name="load">Reads a PNG at a full file path; none when it cannot.</param>
    public PictureCache(string kind, Func<string, T?> load)
    {
        _kind = kind;
        _load = load;
    }

    /// <summary>Pictures read so far, to release with the library.</summary>
    public IEnumerable<T> Loaded
    {
        get
        {
            foreach (var p in _byPath.Values)
                if (p is { } picture) yield return picture;
        }
    }

    public bool TryGet(string resourcePath, out T picture)
    {
        if (!_byPath.TryGetValue(resourcePath, out var found))
        {
            found = Read(resourcePath);
            _byPath[resourcePath] = found;
        }
        picture = found.GetValueOrDefault();
        return found.HasValue;
    }

    public void Clear() => _byPath.Clear();

    /// <summary>
    /// Starts reading pictures ahead of their first draw, the slow decoding on worker threads; what the
    /// library must do on its own thread is done by <see cref="Reading{TDecoded}.FinishSome"/>. A picture
    /// that is missing or cannot be read is left for its first draw to report, as ever.
    /// </summary>
    public Reading<TDecoded> StartReading<TDecoded>(IEnumerable<string> resourcePaths, Func<string, TDecoded?> decode)
        where TDecoded : struct
    {
        var wanted = new List<(string path, string file)>();
        foreach (var path in resourcePaths.Distinct(StringComparer.Ordinal))
        {
            if (_byPath.ContainsKey(path) || !ContentFolder.IsValidPath(path)) continue;
            string file = ContentFolder.FileFor(path, ".png");
            if (File.Exists(file)) wanted.Add((path, file));
        }
        var decoded = new TDecoded?[wanted.Count];
        var work = Task.Run(() => Parallel.For(0, wanted.Count, i =>
        {
            try { decoded[i] = decode(wanted[i].file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }));
        return new Reading<TDecoded>(this, wanted, decoded, work);
    }

    /// <summary>Pictures being decoded ahead, handed to the library a few at a time.</summary>
    public sealed class Reading<TDecoded> where TDecoded : struct
    {
        private readonly PictureCache<T> _cache;
        private readonly List<(string path, string file)> _wanted;
        private readonly TDecoded?[] _decoded;
        private readonly Task _work;
        private int _next;

        internal Reading(PictureCache<T> cache, List<(string path, string file)> wanted, TDecoded?[] decoded, Task work)
        {
            _cache = cache;
            _wanted = wanted;
            _decoded = decoded;
            _work = work;
        }

        /// <summary>
        /// Once the decoding is done, hands pictures to <paramref name="finish"/> until the stopwatch passes
        /// <paramref name="until"/>; whether every one is in. One drawn meanwhile (read at its draw) has its
        /// copy given to <paramref name="discard"/>.
        /// </summary>
        public bool FinishSome(Func<TDecoded, T?> finish, Action<TDecoded> discard, long until)
        {
            if (!_work.IsCompleted) return false;
            while (_next < _wanted.Count)
            {
                int i = _next++;
                if (_decoded[i] is not { } d) continue;
                _decoded[i] = null;
                if (_cache._byPath.ContainsKey(_wanted[i].path)) discard(d);
                else if (finish(d) is { } picture) _cache._byPath[_wanted[i].path] = picture;
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return _next >= _wanted.Count;
            }
            return true;
        }
    }

    private T? Read(string resourcePath)
    {
        if (!ContentFolder.IsValidPath(resourcePath))
        {
            Log.Error($"{_kind} '{resourcePath}' is not a resource path; drawing its colour instead");
            return null;
        }
        string shown = ContentFolder.DisplayName(resourcePath, ".png");
        string file = ContentFolder.FileFor(resourcePath, ".png");
        if (!File.Exists(file))
        {
            Log.Error($"{_kind} {shown}: no such file; drawing its colour instead");
            return null;
        }
        T? picture;
        try
        {
            picture = _load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{_kind} {shown} cannot be read: {e.Message}; drawing its colour instead");
            return null;
        }
        if (picture is null) Log.Error($"{_kind} {shown} cannot be read as a PNG picture; drawing its colour instead");
        return picture;
    }
}
