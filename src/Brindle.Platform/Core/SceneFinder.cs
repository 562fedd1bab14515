using System.Runtime.InteropServices;

namespace Brindle.Platform.Core;

/// <summary>
/// The engine's first-match lookups (by component type, name and tag) over its objects in creation order.
/// Each answer is kept, and asked again only as far as the scene has changed since: every change to
/// something a lookup looks at (an object coming, going, switched, renamed or retagged, a component coming
/// or going) is written down with its object. A kept answer still holds unless its own object changed and no
/// longer matches, or an object before it changed and matches now; with nothing found, unless a changed
/// object matches now. After more changes than the log keeps, the objects are searched again.
/// </summary>
internal sealed class SceneFinder
{
    private const int LogSize = 1024;

    private readonly List<SceneObject> objects;
    private readonly SceneObject?[] changes = new SceneObject?[LogSize];
    private readonly Dictionary<Type, Answer> byType = new();
    private readonly Dictionary<string, Answer> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Answer> byTag = new(StringComparer.Ordinal);
    private long version;
    private long nextOrder;

    public SceneFinder(List<SceneObject> objects)
    {
        this.objects = objects;
    }

    private interface IMatch
    {
        /// <summary>What the lookup answers for this object (a component or the object), or null.</summary>
        object? Test(SceneObject obj);
    }

    /// <summary>Creation order: the engine's object list is always in it.</summary>
    public long NextOrder() => nextOrder++;

    public void Changed(SceneObject obj)
    {
        changes[version & (LogSize - 1)] = obj;
        version++;
    }

    public T? First<T>()
        where T : class => (T?)Find(byType, typeof(T), default(TypeMatch<T>));

    public SceneObject? Named(string name) => (SceneObject?)Find(byName, name, new NameMatch(name));

    public SceneObject? Tagged(string tag) => (SceneObject?)Find(byTag, tag, new TagMatch(tag));

    private object? Find<TKey, TMatch>(Dictionary<TKey, Answer> answers, TKey key, TMatch match)
        where TKey : notnull
        where TMatch : struct, IMatch
    {
        ref var answer = ref CollectionsMarshal.GetValueRefOrAddDefault(answers, key, out var known);
        if (known && StillHolds(ref answer, match))
        {
            return answer.Value;
        }

        answer = default;
        answer.Version = version;
        for (int i = 0; i < objects.Count; i++)
        {
            if (match.Test(objects[i]) is { } value)
            {
                answer.Holder = objects[i];
                answer.Value = value;
                break;
            }
        }

        return answer.Value;
    }

    private bool StillHolds<TMatch>(ref Answer answer, TMatch match)
        where TMatch : struct, IMatch
    {
        if (answer.Version == version)
        {
            return true;
        }

        if (version - answer.Version > LogSize)
        {
            return false;
        }

        var holder = answer.Holder;
        var holderChanged = false;
        for (var v = answer.Version; v < version; v++)
        {
            var obj = changes[v & (LogSize - 1)]!;
            if (obj == holder)
            {
                holderChanged = true;
            }
            else if ((holder is null || obj.Order < holder.Order) && match.Test(obj) is not null)
            {
                return false;
            }
        }

        if (holderChanged)
        {
            var value = match.Test(holder!);
            if (value is null)
            {
                return false;
            }

            answer.Value = value;
        }

        answer.Version = version;
        return true;
    }

    private struct Answer
    {
        public long Version;
        public SceneObject? Holder;
        public object? Value;
    }

    private readonly struct TypeMatch<T> : IMatch
        where T : class
    {
        public object? Test(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsGone ? obj.GetComponent<T>() : null;
    }

    private readonly struct NameMatch : IMatch
    {
        private readonly string name;

        public NameMatch(string name)
        {
            this.name = name;
        }

        public object? Test(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsGone && obj.Name == name ? obj : null;
    }

    private readonly struct TagMatch : IMatch
    {
        private readonly string tag;

        public TagMatch(string tag)
        {
            this.tag = tag;
        }

        public object? Test(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsGone && obj.CompareTag(tag) ? obj : null;
    }
}
