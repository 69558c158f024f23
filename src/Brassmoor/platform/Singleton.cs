using System.Collections.Concurrent;

namespace Brassmoor.Platform;

/// <summary>
/// Base of every manager and screen: the first instance created in a game registers itself as
/// <see cref="Instance"/> and lives for the run; a later one is destroyed before its Awake runs.
/// </summary>
public abstract class Singleton<T> : GameBehaviour, ISingleton where T : Singleton<T>
{
    /// <summary>
    /// The game's instance. A game without one is a wiring fault: the error names the class and the game
    /// it was asked of, and what that game does hold.
    /// </summary>
    public static T Instance => InstanceOrNull ?? throw Missing(Game.Current);

    /// <summary>
    /// The game's instance, or null when there is none (or no game is current). Only for callers to whom a
    /// missing instance is a designed state, each saying why; everything else asks <see cref="Instance"/>.
    /// </summary>
    public static T? InstanceOrNull
    {
        get
        {
            var game = Game.Current;
            if (game == null) return null;
            // The last one found, held with its game in one reference, so that games on other threads
            // never see half of another's answer.
            var last = s_last;
            if (last != null && last.Item1 == game && !last.Item2.IsDestroyed) return last.Item2;
            var found = game.GetSingleton<T>();
            if (found != null) s_last = Tuple.Create(game, found);
            return found;
        }
    }

    static Tuple<Game, T>? s_last;

    public static bool HasInstance => InstanceOrNull != null;

    static InvalidOperationException Missing(Game? game)
    {
        if (game == null)
            return new InvalidOperationException(
                $"{typeof(T).Name} was asked for with no game current on this thread of control; ask inside a running game or a game host.");
        var held = game.Behaviours.Where(b => b is ISingleton && !b.IsDestroyed).Select(b => b.GetType().Name).ToList();
        return new InvalidOperationException(
            $"{typeof(T).Name} does not exist in the current game (seed {game.Seed}), which holds "
            + (held.Count == 0 ? "no managers or screens." : $"{held.Count}: {string.Join(", ", held)}."));
    }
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
