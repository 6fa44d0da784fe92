/*
 * Passes the process arguments to CommandLine.Run, whose result becomes the exit code.
 */
using Doorbound;

return CommandLine.Run(args);
