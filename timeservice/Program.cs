using net.Tallowfen.Copperpan.TimeService;

TimeServiceApp.Build(args).Run();
