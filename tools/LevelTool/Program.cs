namespace Pairline.LevelTool;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "explore")
        {
            Explore.Run(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]));
            return 0;
        }
        return 2;
    }
}
