using net.Tallowfen.Copperpan.TimeService;

var app = TimeServiceApp.Build(args);
try
{
    app.Run();
    return 0;
}
catch (IOException e)
{
    // Most often the port is taken: say so in one line rather than with a stack.
    Console.Error.WriteLine($"The time service cannot listen: {e.Message} Another address can be given with --urls http://127.0.0.1:PORT");
    return 1;
}
