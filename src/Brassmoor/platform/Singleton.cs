using System.Collections.Concurrent;

namespace Brassmoor.Platform;

/// <summary>
/// Base of every manager and screen: the first instance created in a game registers itself as
/// <see cref="Instance"/> and lives for the run; a later one is destroyed before its Awake runs.
/// </summary>
public abstract class Singleton<T> : GameBehaviour, ISingleton where T : Singleton<T>
{
    /// <summary>The game's instance; throws when the current game has none.</summary>
    public static T Instance => InstanceOrNull
        ?? throw new InvalidOperationException($"{typeof(T).Name} does not exist in the current game.");

    /// <summary>The game's instance, or null when there is none (or no game is current).</summary>
    public static T? InstanceOrNull => Game.Current?.GetSingleton<T>();

    public static bool HasInstance => InstanceOrNull != null;
}

/// <summary>Gives each singleton class a fixed slot, so looking an instance up is an array read.</summary>
internal static class SingletonSlots
{
    static readonly ConcurrentDictionary<Type, int> s_slots = new();
    static int s_next = -1;

    public static int For(Type type) => s_slots.GetOrAdd(type, _ => Interlocked.Increment(ref s_next));
}

internal static class SingletonSlot<T>
{
    public static readonly int Index = SingletonSlots.For(typeof(T));
}
