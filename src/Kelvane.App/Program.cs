using Kelvane.App;

var parsed = CommandLine.Build(AppRunner.Run).Parse(args);
var code = parsed.Invoke();
// Bad options end like every other "cannot start" case, with 2; the parser prints what was wrong.
return parsed.Errors.Count > 0 ? 2 : code;
