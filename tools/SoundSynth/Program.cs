/*
 * Exits with SynthCommand.Run's result: 0 done, 1 stale files, 2 bad command line.
 */
using Fendrel.SoundSynth;

return SynthCommand.Run(args, Console.Out, Console.Error);
