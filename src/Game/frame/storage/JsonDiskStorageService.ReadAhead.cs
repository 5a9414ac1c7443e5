using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class JsonDiskStorageService
{
    /// <summary>
    /// Starts reading and parsing the file of <paramref name="key"/> in <paramref name="subFolder"/> on a
    /// worker thread, for a <see cref="Read{T}(string, string?, ReadAhead{T}?)"/> of it later on this
    /// thread. The worker only reads: it removes no leftover and logs nothing, so the later read says
    /// and does all a read does, in its place. Null when the folder is not a profile id. With
    /// <paramref name="prepareWrite"/> the worker also writes its copy once, to nowhere, for a file the
    /// start writes back soon after its read: a later end, but the main thread's first write of the type is cheaper.
    /// </summary>
    public ReadAhead<T>? StartReadAhead<T>(string subFolder, string key, string? fieldsOf, bool prepareWrite = false)
    {
        CheckKey(key);
        if (!IsProfileId(subFolder))
            return null;
        var path = Path.Combine(_app.PersistentDataPath, subFolder, key + EncodeFilePrefix);
        var encodedFirst = UseEncode;
        return new ReadAhead<T>(path, fieldsOf, encodedFirst, Task.Run(() =>
        {
            var read = Attempt<T>.Run(this, path, fieldsOf, encodedFirst);
            if (prepareWrite)
                PrepareWrite(read);
            return read;
        }));
    }

    // The start writes most of what it reads back soon after: writing the worker's own copy once, to
    // nowhere, pays the JSON library's first write of the type here instead of on the main thread.
    private void PrepareWrite<T>(Attempt<T>? read)
    {
        if (read is not { Result: { } value } || !(read.FirstRead || read.SecondRead))
            return;
        try
        {
            _ = JsonConvert.SerializeObject(value, value.GetType(), _serializerSettings);
        }
        catch (Exception)
        {
            // Only the head start is lost: the read's outcome stands, and the real write says what is wrong.
        }
    }

    /// <summary>A read started on a worker thread; see <see cref="StartReadAhead{T}"/>.</summary>
    public sealed class ReadAhead<T>
    {
        private readonly string _path;
        private readonly string? _fieldsOf;
        private readonly bool _encodedFirst;
        private readonly Task<Attempt<T>?> _read;

        internal ReadAhead(string path, string? fieldsOf, bool encodedFirst, Task<Attempt<T>?> read)
        {
            _path = path;
            _fieldsOf = fieldsOf;
            _encodedFirst = encodedFirst;
            _read = read;
        }

        /// <summary>The file read.</summary>
        public string Path => _path;

        /// <summary>True once the worker is done with the file.</summary>
        internal bool IsDone => _read.IsCompleted;

        /// <summary>
        /// The read's outcome (null: no file) when it is of the same file, read the same way, and done;
        /// false otherwise, and the caller reads the file itself: the main thread never waits for a
        /// worker. Throws what reading the file threw.
        /// </summary>
        internal bool TryTake(string path, string? fieldsOf, bool encodedFirst, out Attempt<T>? attempt)
        {
            attempt = null;
            if (!_read.IsCompleted || path != _path || fieldsOf != _fieldsOf || encodedFirst != _encodedFirst)
                return false;
            attempt = _read.GetAwaiter().GetResult();
            return true;
        }
    }
}
