/*
 * Passes arguments and console streams to BotCommand.Run and returns its exit code.
 */
using Kelvane.LevelBot;

return BotCommand.Run(args, Console.Out, Console.Error, showProgress: !Console.IsErrorRedirected);
