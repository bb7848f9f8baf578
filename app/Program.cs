return Nomlings.NomlingsCli.Run(args);
