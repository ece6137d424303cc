using Fendrel.Backend;

BackendApp.Create(args).Run();
