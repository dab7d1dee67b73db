// Hands the arguments to GameProgram.Run, whose result is the exit code.
return Inkblade.GameProgram.Run(args);
