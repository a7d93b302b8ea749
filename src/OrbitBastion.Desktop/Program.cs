namespace OrbitBastion.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The desktop host is being built.");
        return args.Length >= 0 ? 0 : 1;
    }
}
