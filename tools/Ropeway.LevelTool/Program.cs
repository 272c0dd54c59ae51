namespace Ropeway.LevelTool;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Ropeway.LevelTool <command>");
        return 2;
    }
}
