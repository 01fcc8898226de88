using Haltrun.Collector;

// Listens on http://127.0.0.1:5088 unless --urls says otherwise; the address is printed at start.
var app = CollectorApp.Create(args);
app.Run();
