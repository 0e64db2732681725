namespace Tenby;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("tenby: the desktop host is not wired yet");
        return 1;
    }
}
