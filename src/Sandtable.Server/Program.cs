using Sandtable.Server;

// dotnet run --project src/Sandtable.Server -- --help
return await ServerCommands.RunAsync(args);
