// The online-services server grows here; until then it only answers a ping.
var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/ping", () => Results.Ok(new { ok = true }));
app.Run();
