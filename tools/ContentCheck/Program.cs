/*
 * Passes the arguments and console streams to CheckCommand.Run, whose result becomes the exit
 * code.
 */
using Fendrel.ContentCheck;

return CheckCommand.Run(args, Console.Out, Console.Error);
