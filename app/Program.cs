// Makes the Windows console call first, because RunProcess takes Console.Out and Console.Error,
// then returns its exit code.
if (OperatingSystem.IsWindows())
    Nomlings.WindowsConsole.AttachToParent();
return Nomlings.NomlingsCli.RunProcess(args);
