using Fendrel.Backend;

await (await BackendApp.Create(args)).RunAsync();
