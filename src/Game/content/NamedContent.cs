namespace Blockhouse.Game.Content;

/// <summary>
/// Pictures or sounds by name from a set loaded once per process. A name the set lacks gets a stand-in made
/// for it and is remembered, so a test can insist that nothing falls back.
/// </summary>
internal sealed class NamedContent<T>(Func<string, T?> find, Func<string, T> makeStandIn) where T : class
{
    private readonly Dictionary<string, T> standIns = [];
    private readonly HashSet<string> missing = [];
    private readonly Lock gate = new();

    public IReadOnlyCollection<string> MissingNames
    {
        get
        {
            lock (gate)
            {
                return missing.ToArray();
            }
        }
    }

    public T Get(string name)
    {
        if (find(name) is { } found)
        {
            return found;
        }

        lock (gate)
        {
            missing.Add(name);
            if (!standIns.TryGetValue(name, out var standIn))
            {
                standIn = makeStandIn(name);
                standIns[name] = standIn;
            }

            return standIn;
        }
    }
}
