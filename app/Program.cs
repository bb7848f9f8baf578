if (OperatingSystem.IsWindows())
    Nomlings.WindowsConsole.AttachToParent();
return Nomlings.NomlingsCli.Run(args);
