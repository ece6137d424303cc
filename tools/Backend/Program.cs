/*
 * Creates the app, then serves until shutdown and exits with 0; a listed startup failure prints
 * one line and exits with 1.
 */
using System.Data.Common;
using Fendrel.Backend;

WebApplication app;
try
{
    app = await BackendApp.Create(args);
}
catch (Exception e) when (e is DbException or UriFormatException or ArgumentException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"fendrel-backend: the database could not be opened: {e.Message}");
    return 1;
}
await app.RunAsync();
return 0;
