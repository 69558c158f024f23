namespace Brassmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brassmoor");
        return 0;
    }
}
