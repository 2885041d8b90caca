// Figures of the game, one line each: the game's value beside its floor's (the same work done by a
// bare program), each as min / median over alternating runs, and their ratio. Window figures need a
// display (run under xvfb-run -a). A figure is a class implementing IFigures, in its own file.
return CardBattler.Benchmarks.Bench.Run(args);
