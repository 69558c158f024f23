using System.Runtime.InteropServices;
using Brassmoor.Fight;

namespace Brassmoor.Bench;

/// <summary>
/// Runs a fight's frames inside a call of the C library's qsort (sorting two numbers, whose one comparison
/// steps the fight to its end), so that an instruction counter told to count only within qsort
/// (`valgrind --tool=callgrind --toggle-collect=qsort`) counts the frames and nothing else.
/// </summary>
internal static class FramesInsideQsort
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int Compare(IntPtr a, IntPtr b);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern void qsort(IntPtr items, UIntPtr count, UIntPtr size, IntPtr compare);

    static FightSimulation? s_fight;
    static readonly Compare s_compare = (_, _) =>
    {
        var fight = s_fight!;
        while (fight.Running) fight.Step(GameHost.FixedFrameTime);
        return 0;
    };

    public static void Run(FightSimulation fight)
    {
        s_fight = fight;
        var two = Marshal.AllocHGlobal(16);
        try
        {
            Marshal.WriteInt64(two, 0, 1);
            Marshal.WriteInt64(two, 8, 2);
            qsort(two, 2, 8, Marshal.GetFunctionPointerForDelegate(s_compare));
        }
        finally
        {
            Marshal.FreeHGlobal(two);
            s_fight = null;
        }
    }
}
